/*
 * Holds the settings of the guided first match and refuses to hand them out when they are
 * malformed. Load reads the JSON through GameContent, runs FirstFault over the result and throws
 * with the fault's text, or returns the data. The vector properties index the raw arrays without
 * checks of their own, so they rely on that validation having passed.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Fletchwood.Core;

namespace Fletchwood.Match;

/// <summary>The guided first match's data: where its fighters stand, the headshot guide, the hand's demonstration.</summary>
public sealed partial class TutorialData
{
    public const string File = "tutorial.json";
    public const int GuideDots = 30;

    /// <summary>
    /// The empty defaults here fail FirstFault, so the data has to supply these arrays; the scalars
    /// below start at values that pass.
    /// </summary>
    public float[] heroPosition = [];
    public float[] creepPosition = [];
    public float[][] guide = [];
    public float guideScale = 0.75f;
    public string guideWhite = "#ffffff";
    public string guideGreen = "#38d94a";
    public float lessonPause = 1f;
    public float itemStepSeconds = 3f;
    public float typewriterLettersPerSecond = 28f;
    public Demo demo = new();

    public sealed class Demo
    {
        /// <summary>Keys of the hand's path: time, x, y.</summary>
        public float[][] hand = [];
        public float aim;
        public float fire;
        public float length;
    }

    public Vector3 Hero => new(heroPosition[0], heroPosition[1], 0f);
    public Vector3 Creep => new(creepPosition[0], creepPosition[1], 0f);
    /// <summary>
    /// Builds a new array on each read, so keep the result when looping over it.
    /// </summary>
    public Vector3[] GuidePoints => guide.Select(p => new Vector3(p[0], p[1], 0f)).ToArray();

    public static TutorialData Load(GameContent content)
    {
        var data = content.Load<TutorialData>(File);
        var fault = data.FirstFault();
        if (fault != null) throw new InvalidDataException($"The tutorial data {content.PathOf(File)} is invalid: {fault}");
        return data;
    }

    /// <summary>
    /// Returns the first broken rule, or null when all hold. Lengths are tested before any element
    /// is read.
    /// </summary>
    private string? FirstFault()
    {
        if (heroPosition.Length != 2) return "heroPosition needs two numbers, x and y.";
        if (creepPosition.Length != 2) return "creepPosition needs two numbers, x and y.";
        if (guide.Length != GuideDots) return $"guide needs {GuideDots} points, not {guide.Length}.";
        for (int i = 0; i < guide.Length; i++)
            if (guide[i] is not { Length: 2 }) return $"guide[{i}] needs two numbers, x and y.";
        // Negated comparisons also reject NaN, which a plain "<= 0" would let through.
        if (!(guideScale > 0)) return "guideScale is not positive.";
        if (!HexColour().IsMatch(guideWhite) || !HexColour().IsMatch(guideGreen)) return "a guide colour is not #rrggbb.";
        if (!(lessonPause >= 0) || !(itemStepSeconds >= 0)) return "a lesson delay is negative.";
        if (!(typewriterLettersPerSecond > 0)) return "typewriterLettersPerSecond is not positive.";
        if (demo.hand.Length < 2) return "demo.hand needs at least two keys.";
        for (int i = 0; i < demo.hand.Length; i++)
        {
            if (demo.hand[i] is not { Length: 3 }) return $"demo.hand[{i}] needs three numbers, time, x and y.";
            // Equal times pass: 0.5 after 0.5 is accepted, 0.4 after 0.5 is reported.
            if (i > 0 && demo.hand[i][0] < demo.hand[i - 1][0]) return $"demo.hand[{i}] goes back in time.";
        }
        // Strict, so the default demo with aim and fire both 0 fails; length may equal fire.
        if (!(demo.aim >= 0 && demo.aim < demo.fire)) return "demo.aim must come before demo.fire.";
        if (!(demo.length >= demo.fire)) return "demo.length ends before demo.fire.";
        return null;
    }

    [GeneratedRegex("^#[0-9a-fA-F]{6}$")]
    private static partial Regex HexColour();
}
