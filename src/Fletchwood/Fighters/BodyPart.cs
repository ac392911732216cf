using Fletchwood.Core;
using Fletchwood.Platform.Core;

namespace Fletchwood.Fighters;

/// <summary>Ties a hit collider (or a shield) to the fighter it belongs to.</summary>
public sealed class BodyPart : Component
{
    public StickManController? stickMan;
    public TypeBodyPart typeBodyPart;
}
