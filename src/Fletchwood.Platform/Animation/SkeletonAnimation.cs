using System.Numerics;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Platform.Animation;

/// <summary>
/// An animated figure on a scene object. Every frame: advance the state, pose the bones, let
/// listeners adjust the local pose (<see cref="UpdateLocal"/>: the aim), compute world values,
/// then <see cref="UpdateWorld"/> and <see cref="UpdateComplete"/>. Drawn in the object's space.
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    private SkeletonData? data;
    private Skeleton? skeletonValue;
    private AnimationState? stateValue;
    private string? animationName;
    private bool flip;

    /// <summary>The skin worn from the start; empty keeps the data's default skin.</summary>
    public string? initialSkinName;
    public float timeScale = 1f;
    /// <summary>Whether <see cref="AnimationName"/> plays looping.</summary>
    public bool loop;
    /// <summary>Holds the animation where it is: the ragdoll owns the pose while it is active.</summary>
    public bool freeze;

    /// <summary>After the animation is applied, before world values: change local bone values here.</summary>
    public event Action<SkeletonAnimation>? UpdateLocal;
    /// <summary>After world values are computed; a listener that moves bones recomputes what it moved.</summary>
    public event Action<SkeletonAnimation>? UpdateWorld;
    /// <summary>Last, for what follows bones; listeners must not move this figure's own transform.</summary>
    public event Action<SkeletonAnimation>? UpdateComplete;

    private Matrix3x2 heldToWorld;
    private float heldZ;
    private bool holding;
    // Worked out at the first child placed in a run of the followers.
    private Matrix3x2 heldToLocal;
    private float heldWorldZ, heldRotation;
    private bool heldMirrored, heldChildSpace;

    public SkeletonData? skeletonData
    {
        get => data;
        set
        {
            if (ReferenceEquals(data, value)) return;
            data = value;
            skeletonValue = null;
            stateValue = null;
        }
    }

    public bool valid => data != null;

    public Skeleton skeleton
    {
        get
        {
            if (skeletonValue == null) Initialize();
            return skeletonValue!;
        }
    }

    public AnimationState state
    {
        get
        {
            if (stateValue == null) Initialize();
            return stateValue!;
        }
    }

    /// <summary>The animation on track 0; setting it plays the name with <see cref="loop"/> unless it already plays.</summary>
    public string? AnimationName
    {
        get => stateValue != null ? stateValue.GetCurrent(0)?.Animation.Name : animationName;
        set
        {
            animationName = value;
            if (stateValue == null) return;
            if (value == null) { stateValue.ClearTrack(0); return; }
            if (stateValue.GetCurrent(0)?.Animation.Name != value) stateValue.SetAnimation(0, value, loop);
        }
    }

    /// <summary>Mirrors the figure about its origin: the skeleton's own scale, never the transform's.</summary>
    public bool flipX
    {
        get => skeletonValue != null ? skeletonValue.ScaleX < 0 : flip;
        set
        {
            flip = value;
            if (skeletonValue == null) return;
            skeletonValue.ScaleX = value ? -MathF.Abs(skeletonValue.ScaleX) : MathF.Abs(skeletonValue.ScaleX);
            skeletonValue.UpdateWorldTransform();
        }
    }

    /// <summary>
    /// Builds the skeleton and state from <see cref="skeletonData"/>, dressed in the initial skin and
    /// posed at the start of <see cref="AnimationName"/>. Runs by itself on first use.
    /// </summary>
    public void Initialize(bool overwrite = false)
    {
        if (skeletonValue != null && !overwrite) return;
        var d = data ?? throw new InvalidOperationException($"'{name}': a SkeletonAnimation needs skeletonData.");
        var sk = new Skeleton(d) { ScaleX = flip ? -1 : 1 };
        if (!string.IsNullOrEmpty(initialSkinName)) sk.SetSkin(initialSkinName);
        var st = new AnimationState(d);
        skeletonValue = sk;
        stateValue = st;
        if (!string.IsNullOrEmpty(animationName)) st.SetAnimation(0, animationName, loop);
        st.Apply(sk);
        sk.UpdateWorldTransform();
    }

    protected override void Awake()
    {
        if (data != null) Initialize();
    }

    protected override void Update()
    {
        if (data == null) return;
        Step(world.Time.deltaTime * timeScale);
    }

    /// <summary>Poses the figure again without advancing time (after a skin or pose change).</summary>
    public void Refresh()
    {
        if (data != null) Step(0f);
    }

    private void Step(float delta)
    {
        var sk = skeleton;
        var st = state;
        if (!freeze)
        {
            st.Update(delta);
            st.Apply(sk);
        }
        UpdateLocal?.Invoke(this);
        sk.UpdateWorldTransform();
        UpdateWorld?.Invoke(this);
        if (UpdateComplete is not { } complete) return;
        // Followers (hit areas, hands, the head) place themselves through SkeletonToWorld, several
        // a figure: the figure's own transform holds still while they run, so it is worked out once.
        heldToWorld = transform.localToWorld2D;
        heldZ = transform.position.Z;
        heldChildSpace = false;
        holding = true;
        try { complete(this); }
        finally { holding = false; }
    }

    /// <summary>A world point in the skeleton's space (the object's local space).</summary>
    public Vector2 WorldToSkeleton(Vector3 worldPoint) => transform.InverseTransformPoint(new Vector2(worldPoint.X, worldPoint.Y));

    /// <summary>
    /// Puts a child of the figure at a skeleton point, its world height kept, and turns it to a world
    /// rotation if one is given: exactly what setting its world position and rotation does, with the
    /// figure's own mapping, height, turn and mirroring worked out once for all the followers of a run.
    /// False outside the followers' run or for an object that is not the figure's child.
    /// </summary>
    public bool PlaceChild(Core.Transform child, Vector2 skeletonPoint, float? worldRotation)
    {
        if (!holding || child.Parent != transform) return false;
        if (!heldChildSpace)
        {
            Matrix3x2.Invert(heldToWorld, out heldToLocal);
            heldWorldZ = transform.worldZ;
            heldRotation = transform.rotation;
            heldMirrored = transform.isMirrored;
            heldChildSpace = true;
        }
        var local = Vector2.Transform(Vector2.Transform(skeletonPoint, heldToWorld), heldToLocal);
        // The world height read and written back, as the world position's getter and setter would.
        float worldZ = child.localPosition.Z + heldWorldZ;
        child.localPosition = new Vector3(local.X, local.Y, worldZ - heldWorldZ);
        if (worldRotation is { } r)
        {
            float rel = r - heldRotation;
            child.localRotation = heldMirrored ? -rel : rel;
        }
        return true;
    }

    /// <summary>The mapping from skeleton space to the world (held while the followers run).</summary>
    public Matrix3x2 SkeletonToWorldMatrix => holding ? heldToWorld : transform.localToWorld2D;

    public Vector3 SkeletonToWorld(Vector2 skeletonPoint)
    {
        if (holding) return new Vector3(Vector2.Transform(skeletonPoint, heldToWorld), heldZ);
        var p = transform.TransformPoint(skeletonPoint);
        return new Vector3(p.X, p.Y, transform.position.Z);
    }

    public override void Draw(ICanvas canvas)
    {
        if (skeletonValue == null) return;
        SkeletonPainter.Draw(canvas, skeletonValue, transform.localToWorld2D);
    }
}
