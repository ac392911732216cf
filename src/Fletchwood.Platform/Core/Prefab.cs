namespace Fletchwood.Platform.Core;

/// <summary>
/// A template: a recipe that builds a fresh object tree each time, not a clone of a live object.
/// </summary>
public sealed class Prefab(string name, Func<Transform?, GameObject> build)
{
    public string name { get; } = name;

    public GameObject Instantiate(Transform? parent = null) => build(parent);

    public GameObject Instantiate(System.Numerics.Vector3 position, float rotation, Transform? parent = null)
    {
        var go = build(parent);
        go.transform.position = position;
        go.transform.rotation = rotation;
        return go;
    }

    public override string ToString() => name;
}
