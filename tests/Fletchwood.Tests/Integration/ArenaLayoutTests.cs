/*
 * Plays real matches on several screen shapes and levels and fails when a figure leaves the
 * camera's view, a health bar leaves the screen, or two figures overlap. Match starts a game with
 * the wanted platform kind, and the test then alternates between killing the creeps and watching,
 * ending with a boss. On each watched frame FigureBounds draws every judged fighter into a
 * BoxCanvas, which paints nothing and only records the extent. Figures are compared in world units
 * against the view, bars in pixels against the screen, so the two kinds of box must not be mixed.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;

namespace Fletchwood.Tests.Integration;

/// <summary>The box a figure covers on screen, measured by drawing it.</summary>
public static class FigureBounds
{
    public readonly record struct Box(Vector2 min, Vector2 max)
    {
        /// <summary>
        /// Edges count as inside, so a figure that exactly touches the border passes.
        /// </summary>
        public bool Inside(Box outer) =>
            min.X >= outer.min.X && min.Y >= outer.min.Y && max.X <= outer.max.X && max.Y <= outer.max.Y;

        /// <summary>
        /// Strict on both axes: boxes that merely share an edge, such as 0 to 2 and 2 to 4, do not
        /// overlap.
        /// </summary>
        public bool Overlaps(Box other) =>
            min.X < other.max.X && other.min.X < max.X && min.Y < other.max.Y && other.min.Y < max.Y;

        public override string ToString() => $"({min.X:0.00}, {min.Y:0.00})..({max.X:0.00}, {max.Y:0.00})";
    }

    /// <summary>
    /// The figure as drawn: skeleton, bow, nocked arrows, helmet and platform. Bursts, the shield's
    /// bubble and arrows stuck in the body come and go, so they are not part of where it stands.
    /// </summary>
    public static Box Of(StickManController fighter)
    {
        var canvas = new BoxCanvas();
        var renderers = new List<Renderer>();
        fighter.gameObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (!r.isActiveAndEnabled || r is ParticleEffect or ShieldArt) continue;
            // An arrow's art is skipped only when its parent's controller has isReset set. Art
            // whose parent has no ArrowController is still measured.
            if (r is ArrowArt && r.transform.Parent?.gameObject.GetComponent<ArrowController>() is { isReset: true }) continue;
            r.Draw(canvas);
        }
        return canvas.Box;
    }

    /// <summary>The health bar's frame in screen pixels.</summary>
    public static Box BarOnScreen(World world, StickManController fighter)
    {
        var fill = fighter.healthBar ?? throw new InvalidOperationException($"{fighter.typeStickMan} has no health bar.");
        // The bar image's parent is taken as the frame, since the frame is what must fit on
        // screen; a bar whose parent has no image is measured itself.
        var frame = fill.transform.Parent?.gameObject.GetComponent<UIImage>() ?? fill;
        var p = frame.transform.position;
        var half = frame.ScaledSize / 2f;
        return new Box(UIScreen.ReferenceToScreen(world, new Vector2(p.X, p.Y) - half),
            UIScreen.ReferenceToScreen(world, new Vector2(p.X, p.Y) + half));
    }

    public static Box View(Camera cam)
    {
        // The view is centred on the camera, so it has to be computed anew whenever the camera may
        // have moved.
        var c = cam.transform.position;
        var half = new Vector2(cam.ViewWidth, cam.ViewHeight) / 2f;
        return new Box(new Vector2(c.X, c.Y) - half, new Vector2(c.X, c.Y) + half);
    }

    private sealed class BoxCanvas : ICanvas
    {
        /// <summary>
        /// Starts inside out so that the first point taken sets both corners. If nothing is drawn
        /// the box stays that way, and it then counts as inside any ordinary box and overlaps none.
        /// </summary>
        private Vector2 min = new(float.MaxValue), max = new(float.MinValue);

        public Box Box => new(min, max);

        private void Take(Vector2 p, float r)
        {
            min = Vector2.Min(min, p - new Vector2(r));
            max = Vector2.Max(max, p + new Vector2(r));
        }

        /// <summary>
        /// u and v are the rotated half-axes, and the four corners are their sums and differences.
        /// A 4 × 2 rectangle at 90 degrees has u = (0, 2) and v = (-1, 0), so it covers 2 across
        /// and 4 up.
        /// </summary>
        private void TakeRect(Vector2 center, Vector2 size, float degrees)
        {
            float a = degrees * MathF.PI / 180f;
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a)) * size.X / 2f;
            var v = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * size.Y / 2f;
            Take(center + u + v, 0);
            Take(center + u - v, 0);
            Take(center - u + v, 0);
            Take(center - u - v, 0);
        }

        public void Line(Vector2 a, Vector2 b, float thickness, Color color)
        {
            // Half the thickness is added in every direction, also past the ends: a level line
            // from 0 to 4 with thickness 1 covers -0.5 to 4.5.
            Take(a, thickness / 2);
            Take(b, thickness / 2);
        }

        public void Circle(Vector2 center, float radius, Color color) => Take(center, radius);
        public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color) => Take(center, outerRadius);
        public void Rect(Vector2 center, Vector2 size, float rotationDegrees, Color color) => TakeRect(center, size, rotationDegrees);
        public void RoundedRect(Vector2 center, Vector2 size, float roundness, Color color) => TakeRect(center, size, 0);
        /// <summary>
        /// The stroke is taken as centred on the edge, so half of it lies outside on each side:
        /// size 4 with thickness 0.2 covers 4.2.
        /// </summary>
        public void RectOutline(Vector2 center, Vector2 size, float thickness, Color color) => TakeRect(center, size + new Vector2(thickness), 0);

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
        {
            Take(a, 0);
            Take(b, 0);
            Take(c, 0);
        }

        public void Polygon(ReadOnlySpan<Vector2> points, Color color)
        {
            // The corners are enough, because no edge between them can leave their box.
            foreach (var p in points) Take(p, 0);
        }

        public void VerticalGradient(Vector2 center, Vector2 size, Color top, Color bottom) => TakeRect(center, size, 0);
        /// <summary>
        /// Text counts only by its anchor point, and MeasureText reports no size, so lettering does
        /// not widen a figure.
        /// </summary>
        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center) => Take(position, 0);
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
    }
}

public class ArenaLayoutTests
{
    /// <summary>
    /// Each of the four screen sizes gets level 1 with still platforms and three higher levels both
    /// still and moving: 4 × 7 = 28 cases.
    /// </summary>
    public static TheoryData<int, int, int, bool> Cases()
    {
        var cases = new TheoryData<int, int, int, bool>();
        foreach (var (w, h) in new[] { (1024, 768), (1280, 800), (1280, 720), (2560, 1080) })
        {
            cases.Add(w, h, 1, false);
            foreach (int level in new[] { 21, 40, 150 })
            {
                cases.Add(w, h, level, false);
                cases.Add(w, h, level, true);
            }
        }
        return cases;
    }

    /// <summary>A match at <paramref name="level"/> started as the game starts it, with or without moving platforms.</summary>
    private static GameScene Match(int width, int height, int level, bool moving)
    {
        // Whether platforms move varies with the seed, so seeds 1 to 49 are tried until a running
        // match fits. Rejected games are disposed at once; the one returned belongs to the caller,
        // who must dispose it.
        for (int seed = 1; seed < 50; seed++)
        {
            var g = new GameScene(seed, width, height, startLevel: level, before: GameScene.TutorialPlayed);
            if (g.gc.stateGame == StateGame.RunningGame && g.manager.isMove == moving) return g;
            g.Dispose();
        }
        throw new InvalidOperationException($"No seed starts level {level} with moving platforms {moving}.");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_figure_and_its_health_bar_stay_on_screen_and_apart(int width, int height, int level, bool moving)
    {
        using var g = Match(width, height, level, moving);
        var hero = g.manager.player!;
        // The hero only watches; it must outlast every enemy shot.
        hero.hp = hero.curHp = 1e9f;
        var faults = new List<string>();
        var screen = new FigureBounds.Box(Vector2.Zero, new Vector2(width, height));

        // Runs the game frame by frame and stops after the first frame with a fault, so the list
        // holds the faults of that one frame and the first of them becomes the test's message.
        void Watch(float seconds)
        {
            for (int i = 0; i < (int)(seconds / GameScene.Frame); i++)
            {
                g.world.Frame(GameScene.Frame);
                var view = FigureBounds.View(Camera.main!);
                // A boss jumping in starts at the screen edge; it is judged where it lands.
                // The hero climbing to a higher platform leaves the view at the top until the camera has followed.
                var standing = g.Living<StickManController>()
                    .Where(f => f is not BossController { isJump: true } && !(f is PlayerController && g.manager.isClimbing)).ToList();
                var boxes = standing.Select(FigureBounds.Of).ToList();
                for (int a = 0; a < standing.Count; a++)
                {
                    string who = $"{standing[a].typeStickMan} at {standing[a].transform.position.X:0.00}, {standing[a].transform.position.Y:0.00}";
                    if (!boxes[a].Inside(view)) faults.Add($"{g.Now:0.00} s: {who} covers {boxes[a]}, out of the view {view}");
                    var bar = FigureBounds.BarOnScreen(g.world, standing[a]);
                    if (!bar.Inside(screen)) faults.Add($"{g.Now:0.00} s: {who} has its bar at {bar} px, off the screen");
                    // Starting after a compares each pair once and never a figure with itself.
                    for (int b = a + 1; b < standing.Count; b++)
                        if (boxes[a].Overlaps(boxes[b]))
                            faults.Add($"{g.Now:0.00} s: {who} {boxes[a]} overlaps {standing[b].typeStickMan} {boxes[b]}");
                }
                if (faults.Count > 0) return;
            }
        }

        void KillCreeps()
        {
            // One point more than the current health is always enough to kill. Living returns a
            // new list, so deaths during the loop do not disturb it.
            foreach (var c in g.Living<CreepController>()) c.GetHit(c.curHp + 1f, false, null, null, Vector2.Zero, 0f);
        }

        Watch(2f);
        for (int round = 0; round < 6 && faults.Count == 0; round++)
        {
            KillCreeps();
            // The wait gives new creeps time to take their places, and they are judged on every
            // frame while they do. Once a fault is found the loop ends and the assertion below
            // reports it.
            Watch(3f);
        }
        Assert.True(faults.Count == 0, faults.FirstOrDefault());

        // The bar fills: the last kill brings the boss, which lands in one of its slots.
        g.gc.exp = (int)g.manager.expEnough;
        KillCreeps();
        // A boss is left out while isJump is set, so this has to last until it has landed for its
        // place to be judged at all.
        Watch(6f);
        Assert.True(faults.Count == 0, faults.FirstOrDefault());
        // Without this the last watch could pass simply because no boss had come.
        Assert.Single(g.Living<BossController>());
    }
}
