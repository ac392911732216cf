using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Benchmarks;

/// <summary>
/// The busiest campaign frame we know of, without drawing: level 151 with its three creeps shooting
/// their volleys (or the boss with its triple volley), the hero's arrow rain falling again as soon as
/// a volley is out, and enough arrows launched high over the field that 60 or more are in the air.
/// Nobody can fall, so the load holds for as long as the measurement needs. The same field is also
/// drawn once onto a canvas that only records, for what the drawing code costs without a GPU.
/// </summary>
[MemoryDiagnoser]
public class StressMatchBenchmarks
{
    public const int MinimumArrowsInTheAir = 60;
    private const int ExtraArrows = 40;
    private World world = null!;
    private readonly ArrowFlock arrows = new();
    private readonly List<ArrowController> scratch = new();
    private readonly RecordingCanvas canvas = new();
    private Manager manager = null!;
    private RainArrow rain = null!;

    [Params(false, true)]
    public bool boss;

    [GlobalSetup]
    public void Setup()
    {
        (world, manager) = Level151Match.Open();
        rain = RainArrow.instance ?? throw new InvalidOperationException("The match has no arrow rain.");
        if (boss) Level151Match.SummonBoss(world, manager);
        // The rain falls on the enemies' side: they must outlast it as the hero outlasts them.
        foreach (var enemy in Enemies<StickManController>()) enemy.hp = enemy.curHp = 1e9f;
        arrows.Start(world, manager.fighterFactory!.arrows["arrow_plain"], ExtraArrows, Launch);
        // Long enough for the first extra arrows to leave the arena and be replaced, and for the
        // enemies to shoot a few volleys.
        for (int i = 0; i < 300; i++) Frame();
        CheckLoad();
    }

    /// <summary>Throws unless the load the benchmark names is on the field after the warm-up.</summary>
    private void CheckLoad()
    {
        arrows.CheckAllFlying();
        if (manager.player is not { isDie: false }) throw new InvalidOperationException("The hero is down.");
        if (boss)
        {
            if (Enemies<BossController>().Count == 0) throw new InvalidOperationException("The boss is not on the field.");
        }
        else if (Enemies<CreepController>().Count is var creeps and not 3)
            throw new InvalidOperationException($"{creeps} creeps on the field, not 3.");
        if (!rain.isActive) throw new InvalidOperationException("The arrow rain is not falling.");
        scratch.Clear();
        world.FindAll(scratch);
        int flying = 0, enemies = 0, fromRain = 0;
        foreach (var a in scratch)
        {
            if (!a.isFly) continue;
            flying++;
            if (a.isRainChild) fromRain++;
            else if (!arrows.Arrows.Contains(a)) enemies++;
        }
        if (flying < MinimumArrowsInTheAir)
            throw new InvalidOperationException($"{flying} arrows in the air, fewer than {MinimumArrowsInTheAir}.");
        if (fromRain == 0) throw new InvalidOperationException("None of the rain's arrows is in the air.");
        if (enemies == 0) throw new InvalidOperationException("No enemy volley is in the air.");
        // The drawing benchmark must have a whole field to draw.
        RenderBusyFrame();
        if (canvas.Shapes < 500) throw new InvalidOperationException($"The field drew only {canvas.Shapes} shapes.");
    }

    private List<T> Enemies<T>() where T : StickManController => Level151Match.Enemies<T>(manager);

    // The extra arrows belong to a team of their own, so they hit no one.
    private static void Launch(ArrowController a, int i) => Level151Match.Launch(a, i, team: 7);

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame()
    {
        // The rain's next volley is loaded as soon as the last one is out of the launch points.
        if (rain.listArrow.Count == 0) rain.OnStart();
        world.Frame(1f / 60);
        arrows.Relaunch();
    }

    [Benchmark]
    public int RenderBusyFrame()
    {
        canvas.Shapes = 0;
        var renderers = world.Renderers.Sorted();
        for (int i = 0; i < renderers.Count; i++) renderers[i].Draw(canvas);
        return canvas.Shapes;
    }

    /// <summary>Counts what it is asked to draw and draws nothing; text is measured at a fixed width a letter.</summary>
    private sealed class RecordingCanvas : ICanvas
    {
        public int Shapes;

        public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Shapes++;
        public void Circle(Vector2 center, float radius, Color color) => Shapes++;
        public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color) => Shapes++;
        public void Rect(Vector2 center, Vector2 size, float rotationDegrees, Color color) => Shapes++;
        public void RoundedRect(Vector2 center, Vector2 size, float roundness, Color color) => Shapes++;
        public void RectOutline(Vector2 center, Vector2 size, float thickness, Color color) => Shapes++;
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Shapes++;
        public void Polygon(ReadOnlySpan<Vector2> points, Color color) => Shapes++;
        public void VerticalGradient(Vector2 center, Vector2 size, Color top, Color bottom) => Shapes++;
        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center) => Shapes++;
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    }
}
