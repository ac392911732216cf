using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;

namespace Fletchwood.Platform.UI;

/// <summary>
/// A horizontal carousel: its active children sit in a row <see cref="spacing"/> apart, a drag inside
/// <see cref="dragArea"/> scrolls them, and on release the row glides until the nearest child is in
/// the centre. The carousel's own transform marks the centre; the children move, the area stays.
/// </summary>
public sealed class UICenterOnChild : Component
{
    private const float SnapEpsilon = 0.5f;

    public float spacing = 300f;
    /// <summary>Reference units around the carousel's position where a press starts a drag.</summary>
    public Vector2 dragArea = new(1920, 500);
    /// <summary>How quickly the row closes on its target, per second; menus glide while paused too.</summary>
    public float snapSpeed = 12f;

    /// <summary>Raised when the carousel picks a child to centre (after a drag or <see cref="CenterOn"/>).</summary>
    public event Action<Transform>? onCenter;

    public Transform? centeredObject { get; private set; }
    public bool isDragging => dragFinger >= 0;

    /// <summary>Horizontal shift of the row in local units: child i sits at i × spacing + offset.</summary>
    private float offset;
    private float targetOffset;
    private bool snapping;
    private int dragFinger = -1;
    private float dragLastX;

    /// <summary>Signed horizontal distance of a child from the centre, in reference units.</summary>
    public float DistanceFromCenter(Transform child) => child.position.X - transform.position.X;

    public void CenterOn(Transform child, bool immediate = false)
    {
        int index = IndexOf(child);
        if (index < 0) throw new ArgumentException($"'{child.gameObject.name}' is not an active item of '{name}'.", nameof(child));
        dragFinger = -1;
        SnapTo(index, immediate);
    }

    protected override void Update()
    {
        ReadDrag();
        if (snapping && dragFinger < 0)
        {
            float k = 1f - MathF.Exp(-snapSpeed * world.Time.unscaledDeltaTime);
            offset += (targetOffset - offset) * k;
            if (MathF.Abs(targetOffset - offset) * LocalToReference <= SnapEpsilon)
            {
                offset = targetOffset;
                snapping = false;
            }
        }
        Layout();
    }

    private float LocalToReference
    {
        get
        {
            float s = MathF.Abs(transform.lossyScale.X);
            return s > 0f ? s : 1f;
        }
    }

    private void ReadDrag()
    {
        var input = world.Input;
        bool seen = false;
        for (int i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            float x = UIScreen.ScreenToReference(world, touch.position).X;
            if (dragFinger < 0)
            {
                if (touch.phase == TouchPhase.Began && InDragArea(touch.position))
                {
                    dragFinger = touch.fingerId;
                    dragLastX = x;
                    snapping = false;
                    seen = true;
                }
                continue;
            }
            if (touch.fingerId != dragFinger) continue;
            seen = true;
            offset = ClampOffset(offset + (x - dragLastX) / LocalToReference);
            dragLastX = x;
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) EndDrag();
        }
        if (!seen && dragFinger >= 0) EndDrag();
    }

    private bool InDragArea(Vector2 screen)
    {
        var p = UIScreen.ScreenToReference(world, screen);
        var c = transform.position;
        if (MathF.Abs(p.X - c.X) > dragArea.X * 0.5f || MathF.Abs(p.Y - c.Y) > dragArea.Y * 0.5f) return false;
        // A press on some other button (the shop's buy button over the row) is not a drag.
        var button = UIInputRouter.For(world).ButtonAt(screen);
        return button == null || IsInside(button.transform);
    }

    private bool IsInside(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
            if (x == transform) return true;
        return false;
    }

    private void EndDrag()
    {
        dragFinger = -1;
        int count = ActiveCount();
        if (count == 0) return;
        SnapTo(Math.Clamp((int)MathF.Round(-offset / spacing), 0, count - 1), immediate: false);
    }

    private void SnapTo(int index, bool immediate)
    {
        targetOffset = -index * spacing;
        snapping = !immediate;
        if (immediate) offset = targetOffset;
        Layout();
        centeredObject = ActiveChild(index);
        onCenter?.Invoke(centeredObject);
    }

    private float ClampOffset(float value)
    {
        // Let the row go half a step past either end so the edges feel elastic, not stuck.
        float lowest = -(Math.Max(ActiveCount(), 1) - 1) * spacing - spacing * 0.5f;
        return Math.Clamp(value, lowest, spacing * 0.5f);
    }

    private void Layout()
    {
        int index = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var p = child.localPosition;
            child.localPosition = new Vector3(index * spacing + offset, p.Y, p.Z);
            index++;
        }
    }

    private int ActiveCount()
    {
        int n = 0;
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }

    private int IndexOf(Transform child)
    {
        int index = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (!c.gameObject.activeSelf) continue;
            if (c == child) return index;
            index++;
        }
        return -1;
    }

    private Transform ActiveChild(int index)
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (c.gameObject.activeSelf && index-- == 0) return c;
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }
}
