/*
 * Times World.Frame at a fixed 1/60 s step, on a world with nothing added and on one holding 100
 * objects. Each setup is targeted at one benchmark, fills the shared world field and runs 120
 * frames, two seconds of game time, so first-frame work stays out of the measurement.
 */
using BenchmarkDotNet.Attributes;
using Fletchwood.Platform.Core;

namespace Fletchwood.Benchmarks;

/// <summary>The cost of the frame loop itself: an empty world, and one with idle components and a routine.</summary>
[MemoryDiagnoser]
public class WorldBenchmarks
{
    private World empty = null!;

    private sealed class Idle : Component
    {
        public float t;
        protected override void Update() => t += Time.deltaTime;
        protected override void FixedUpdate() => t -= Time.fixedDeltaTime;
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// One wait shared by the tickers and reused on each loop, so the routine allocates no new
        /// one for the memory figures to count.
        /// </summary>
        private static readonly WaitForSeconds Step = new(0.02f);
        protected override void Start() => StartCoroutine(Tick());

        private System.Collections.IEnumerator Tick()
        {
            while (true) yield return Step;
        }
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        empty = new World(new WorldOptions { Seed = 1 });
        for (int i = 0; i < 120; i++) empty.Frame(1f / 60);
    }

    [GlobalSetup(Target = nameof(BusyFrame))]
    public void SetupBusy()
    {
        empty = new World(new WorldOptions { Seed = 1 });
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("idle" + i);
            go.AddComponent<Idle>();
            // Indices 0, 10 and so on up to 90 match, giving 10 routines beside 100 idle
            // components.
            if (i % 10 == 0) go.AddComponent<Ticker>();
        }
        for (int i = 0; i < 120; i++) empty.Frame(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => empty.Dispose();

    [Benchmark]
    public void EmptyFrame() => empty.Frame(1f / 60);

    [Benchmark]
    public void BusyFrame() => empty.Frame(1f / 60);
}
