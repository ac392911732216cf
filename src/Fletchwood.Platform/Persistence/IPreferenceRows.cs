namespace Fletchwood.Platform.Persistence;

/// <summary>One stored value in the text form the file store keeps.</summary>
public readonly record struct PreferenceRow(string Key, string Type, string Text);

/// <summary>A store that can hand out a copy of everything it holds (a recording starts from it).</summary>
public interface IPreferenceRows
{
    IReadOnlyList<PreferenceRow> Rows();
}
