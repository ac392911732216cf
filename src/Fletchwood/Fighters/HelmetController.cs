using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;

namespace Fletchwood.Fighters;

/// <summary>A worn helmet: it stops arrows aimed at the head until it is knocked off.</summary>
public sealed class HelmetController : Component
{
    public int countBlockArrow;
    public StickManController? stickMan;
    public ParticleEffect? crashFx;
    public float diff;

    /// <summary>Knocks the helmet off its wearer: it falls free and is pushed by <paramref name="force"/>.</summary>
    public void KnockOff(Vector2 force)
    {
        var parent = stickMan != null ? stickMan.transform.Parent : null;
        transform.SetParent(parent, true);
        var body = GetComponent<Rigidbody2D>();
        if (body != null) Loosen(body, force);
    }

    /// <summary>Frees a helmet's body so it falls, with one physics step's worth of push.</summary>
    public static void Loosen(Rigidbody2D body, Vector2 force)
    {
        body.constraints = RigidbodyConstraints2D.None;
        body.bodyType = RigidbodyType2D.Dynamic;
        body.simulated = true;
        body.AddForce(force, ForceMode2D.Force);
    }
}
