namespace Fletchwood.Platform.UI;

/// <summary>A component whose fill a clip's fill track drives in place of its object's image.</summary>
public interface IClipFill
{
    float clipFill { set; }
}
