using System.Numerics;

namespace Fletchwood.Platform.Core;

/// <summary>
/// Position, z rotation (degrees) and scale relative to the parent. World values are derived on
/// demand: hierarchies here are shallow, and nothing has to be kept in sync.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;

    public readonly GameObject gameObject;
    public Vector3 localPosition;
    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float localRotation;
    public Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform? Parent => parent;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public ChildList Children => new(children);

    /// <summary>
    /// A transform's children, read only. A foreach over it takes the list's own enumerator, where
    /// one over the interface boxes it: several scene walks run every frame.
    /// </summary>
    public readonly struct ChildList(List<Transform> items) : IReadOnlyList<Transform>
    {
        public int Count => items.Count;
        public Transform this[int index] => items[index];
        public List<Transform>.Enumerator GetEnumerator() => items.GetEnumerator();
        IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => items.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become its own descendant.");

        Vector3 wp = default; float wr = 0; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var oldRootScene = gameObject.scene;
        if (parent != null) parent.children.Remove(this);
        else oldRootScene?.roots.Remove(gameObject);

        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            gameObject.SetSceneRecursive(parent.gameObject.scene);
        }
        else
        {
            oldRootScene?.roots.Add(gameObject);
        }

        if (worldPositionStays)
        {
            var ps = parent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            rotation = wr;
            position = wp;
        }
        gameObject.RefreshActive();
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    /// <summary>The 2D part of the local-to-world mapping (row vectors: p * M).</summary>
    public Matrix3x2 localToWorld2D
    {
        get
        {
            var m = LocalToParent2D();
            return parent == null ? m : m * parent.localToWorld2D;
        }
    }

    // The local mapping as last worked out, and the pose it was worked out for. Every world read walks
    // the parents' mappings, most of which hold still for many reads, and the sine and cosine cost far
    // more than the check. The pose is compared bit for bit, so a reuse returns exactly what the
    // mapping would be made again as (a negative zero included).
    private Matrix3x2 localMatrix;
    private int keyPx, keyPy, keyRot, keySx, keySy;
    private bool localMatrixMade;

    private Matrix3x2 LocalToParent2D()
    {
        int px = BitConverter.SingleToInt32Bits(localPosition.X), py = BitConverter.SingleToInt32Bits(localPosition.Y);
        int rot = BitConverter.SingleToInt32Bits(localRotation);
        int sx = BitConverter.SingleToInt32Bits(localScale.X), sy = BitConverter.SingleToInt32Bits(localScale.Y);
        if (localMatrixMade && px == keyPx && py == keyPy && rot == keyRot && sx == keySx && sy == keySy) return localMatrix;
        localMatrix = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                      * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
                      * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        (keyPx, keyPy, keyRot, keySx, keySy) = (px, py, rot, sx, sy);
        localMatrixMade = true;
        return localMatrix;
    }

    /// <summary>The height in the world, as a child of this transform reckons it from.</summary>
    public float worldZ => localPosition.Z + (parent?.worldZ ?? 0f);

    public Vector3 position
    {
        get
        {
            if (parent == null) return localPosition;
            var p = Vector2.Transform(new Vector2(localPosition.X, localPosition.Y), parent.localToWorld2D);
            return new Vector3(p.X, p.Y, worldZ);
        }
        set
        {
            if (parent == null) { localPosition = value; return; }
            Matrix3x2.Invert(parent.localToWorld2D, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(p.X, p.Y, value.Z - parent.worldZ);
        }
    }

    /// <summary>World rotation in degrees; a mirrored parent turns its children the other way.</summary>
    public float rotation
    {
        get
        {
            if (parent == null) return localRotation;
            return parent.rotation + (parent.isMirrored ? -localRotation : localRotation);
        }
        set
        {
            if (parent == null) { localRotation = value; return; }
            float rel = value - parent.rotation;
            localRotation = parent.isMirrored ? -rel : rel;
        }
    }

    public bool isMirrored
    {
        get
        {
            var s = lossyScale;
            return s.X * s.Y < 0;
        }
    }

    public Vector3 lossyScale => parent == null ? localScale : localScale * parent.lossyScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorld2D);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(localToWorld2D, out var inv);
        return Vector2.Transform(world, inv);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    internal void DetachForDestroy()
    {
        if (parent != null) parent.children.Remove(this);
        else gameObject.scene?.roots.Remove(gameObject);
        parent = null;
    }
}
