using System.Numerics;
using System.Runtime.CompilerServices;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;

namespace Fletchwood.Platform.UI;

/// <summary>
/// Hands each press to the topmost live button under it and remembers which fingers buttons hold,
/// so gameplay can ignore presses meant for the interface. Routing runs once a frame, on the first
/// question asked, so the answer does not depend on which component updates first. The topmost
/// interactable button under the resting mouse shows as hovered.
/// </summary>
public sealed class UIInputRouter
{
    private static readonly ConditionalWeakTable<World, UIInputRouter> routers = new();

    private readonly World world;
    private readonly List<UIButton> buttons = new();
    private readonly List<Capture> captures = new();
    private int routedFrame = -1;
    private long enableSequence;
    private UIButton? hovered;

    private struct Capture
    {
        public int finger;
        public UIButton button;
        public bool seen;
    }

    private UIInputRouter(World world) => this.world = world;

    public static UIInputRouter For(World world) => routers.GetValue(world, static w => new UIInputRouter(w));

    public static UIInputRouter Current => For(World.Current);

    /// <summary>The mouse is over a button, or finger 0 is holding a press a button took.</summary>
    public bool IsPointerOverUI
    {
        get
        {
            EnsureRouted();
            return OwnsFinger(0) || ButtonAt(world.Input.mousePosition) != null;
        }
    }

    public bool IsOverUI(Vector2 screenPoint) => ButtonAt(screenPoint) != null;

    /// <summary>Whether this finger's current press began on a button (wherever it has moved since).</summary>
    public bool OwnsFinger(int fingerId)
    {
        EnsureRouted();
        foreach (var c in captures)
            if (c.finger == fingerId) return true;
        return false;
    }

    /// <summary>The topmost live button at a screen point: highest sorting layer, then order, then the latest enabled.</summary>
    public UIButton? ButtonAt(Vector2 screenPoint)
    {
        var p = UIScreen.ScreenToReference(world, screenPoint);
        UIButton? best = null;
        foreach (var b in buttons)
        {
            if (!b.IsLive || !b.Contains(p)) continue;
            if (best == null || Above(b, best)) best = b;
        }
        return best;
    }

    private static bool Above(UIButton a, UIButton b)
    {
        var ia = a.SortingImage;
        var ib = b.SortingImage;
        int layerA = ia?.sortingLayer ?? 0, layerB = ib?.sortingLayer ?? 0;
        if (layerA != layerB) return layerA > layerB;
        int orderA = ia?.sortingOrder ?? 0, orderB = ib?.sortingOrder ?? 0;
        if (orderA != orderB) return orderA > orderB;
        return a.enableSequence > b.enableSequence;
    }

    internal void Register(UIButton b)
    {
        b.enableSequence = ++enableSequence;
        buttons.Add(b);
    }

    internal void Unregister(UIButton b)
    {
        buttons.Remove(b);
        if (hovered == b) hovered = null;
        for (int i = captures.Count - 1; i >= 0; i--)
            if (captures[i].button == b) captures.RemoveAt(i);
    }

    internal void EnsureRouted()
    {
        int frame = world.Time.frameCount;
        if (routedFrame == frame) return;
        routedFrame = frame;

        for (int i = 0; i < captures.Count; i++)
        {
            var c = captures[i];
            c.seen = false;
            captures[i] = c;
        }

        var input = world.Input;
        for (int t = 0; t < input.touchCount; t++)
        {
            var touch = input.GetTouch(t);
            int at = IndexOf(touch.fingerId);
            if (touch.phase == TouchPhase.Began)
            {
                if (at >= 0) Release(at, click: false);
                var hit = ButtonAt(touch.position);
                if (hit == null) continue;
                captures.Add(new Capture { finger = touch.fingerId, button = hit, seen = true });
                hit.SetPressedLook(hit.interactable);
                continue;
            }
            if (at < 0) continue;
            var button = captures[at].button;
            bool inside = button.Contains(UIScreen.ScreenToReference(world, touch.position));
            switch (touch.phase)
            {
                case TouchPhase.Ended:
                    Release(at, click: inside && button.interactable);
                    break;
                case TouchPhase.Canceled:
                    Release(at, click: false);
                    break;
                default:
                    var c = captures[at];
                    c.seen = true;
                    captures[at] = c;
                    button.SetPressedLook(inside && button.interactable);
                    break;
            }
        }

        // A finger that vanished without an end (focus lost, backend reset) clicks nothing.
        for (int i = captures.Count - 1; i >= 0; i--)
            if (!captures[i].seen) Release(i, click: false);

        UpdateHover(input);
    }

    private void UpdateHover(GameInput input)
    {
        // A button that cannot click does not invite one, and still hides what it covers.
        var next = input.hoverPosition is { } at && ButtonAt(at) is { interactable: true } b ? b : null;
        if (next == hovered) return;
        hovered?.SetHoverLook(false);
        hovered = next;
        next?.SetHoverLook(true);
    }

    /// <summary>The button the resting mouse hovers, if any.</summary>
    public UIButton? Hovered
    {
        get
        {
            EnsureRouted();
            return hovered;
        }
    }

    private int IndexOf(int finger)
    {
        for (int i = 0; i < captures.Count; i++)
            if (captures[i].finger == finger) return i;
        return -1;
    }

    private void Release(int index, bool click)
    {
        var b = captures[index].button;
        captures.RemoveAt(index);
        b.SetPressedLook(false);
        if (click) b.clickPending = true;
    }
}
