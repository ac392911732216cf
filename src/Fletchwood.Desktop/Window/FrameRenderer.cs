using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Raylib_cs;
using Color = Fletchwood.Platform.Core.Color;

namespace Fletchwood.Desktop.Window;

/// <summary>
/// Draws one frame: the camera's background, the world renderers through the main camera, then
/// the interface in its reference space. A screenshot asked for this frame is taken before the swap.
/// </summary>
public sealed class FrameRenderer(RaylibCanvas canvas)
{
    /// <summary>Shown when no camera is live (between scenes), so a gap reads as a pause, not a glitch.</summary>
    public static readonly Color NoCameraBackground = new(0.07f, 0.08f, 0.10f);

    private readonly HashSet<Renderer> reported = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where to save the next frame; cleared once taken.</summary>
    public string? CapturePath { get; set; }
    public bool? LastCaptureSaved { get; private set; }
    /// <summary>The game's own captures (sharing), taken like the screenshot before the swap.</summary>
    public WindowScreenCapture? GameCaptures { get; set; }
    /// <summary>Drawn over the frame, in window pixels (a playback's controls).</summary>
    public Action? Overlay { get; set; }

    public void Render(World world)
    {
        Raylib.BeginDrawing();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var camera = world.MainCamera is { isActiveAndEnabled: true } c && c.orthographicSize > 0f ? c : null;
        Raylib.ClearBackground(RaylibCanvas.ToRaylib(camera?.backgroundColor ?? NoCameraBackground));

        var worldSpace = camera is null ? default
            : CanvasSpace.ForCamera(new Vector2(camera.transform.position.X, camera.transform.position.Y), camera.orthographicSize, width, height);
        var interfaceSpace = CanvasSpace.ForInterface(width, height);

        var renderers = world.Renderers.Sorted();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.space == RenderSpace.World)
            {
                if (camera is null) continue; // nothing looks at the world
                canvas.Space = worldSpace;
            }
            else
            {
                canvas.Space = interfaceSpace;
            }
            Draw(world, r);
        }

        Overlay?.Invoke();
        if (CapturePath is { } path)
        {
            CapturePath = null;
            LastCaptureSaved = ScreenCapture.Save(path, world.Log);
        }
        GameCaptures?.TakeIfAsked(p => ScreenCapture.Save(p, world.Log));
        Raylib.EndDrawing();
    }

    private void Draw(World world, Renderer r)
    {
        if (!world.CatchExceptions) { r.Draw(canvas); return; }
        try
        {
            r.Draw(canvas);
        }
        catch (Exception e)
        {
            // Once per renderer: a broken one would otherwise write sixty lines a second.
            if (reported.Add(r)) world.Log.Error($"'{r.gameObject.name}' {r.GetType().Name} failed to draw: {e}");
        }
    }
}
