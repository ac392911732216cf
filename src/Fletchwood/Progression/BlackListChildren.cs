using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.Progression;

/// <summary>One row of the black list: a boss's portrait and name, marked defeated or still to beat.</summary>
public sealed class BlackListChildren : Component
{
    public Transform? iconParent;
    public UILabel? nameBlackList;
    public GameObject? defeat;
    public GameObject? unDefeat;

    /// <summary>The part of the row that slides in; the row's first child.</summary>
    public Transform? Slide => transform.childCount > 0 ? transform.GetChild(0) : null;
}
