using Fletchwood.Platform.Core;

namespace Fletchwood.Match;

/// <summary>Something drawn whose colour the game can change, like the arena background.</summary>
public interface ITintable
{
    Color color { get; set; }
}
