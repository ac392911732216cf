using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Services;

namespace Fletchwood.UI;

/// <summary>
/// Tells the player once, over every screen, that progress cannot be saved (and later that it is saved
/// again). The store keeps the changes and retries; this only makes the problem visible. It draws and
/// nothing more: no control, so it never takes a press.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    /// <summary>Above the advertisement overlay, the highest layer the game draws on otherwise.</summary>
    public const int SortingLayer = OverlayAdNetwork.SortingLayer + 10;
    public const string CannotSave = "Progress cannot be saved";
    public const string SavedAgain = "Progress saved again";

    private const float WarningSeconds = 7f, SavedSeconds = 3f, FadeSeconds = 0.8f;
    private const float Width = 1400f, Height = 168f, BottomMargin = 40f;
    private static readonly Color Panel = Color.FromHex("#1d1f33").WithAlpha(0.94f);
    private static readonly Color Text = Color.FromHex("#fdf6e3");
    private static readonly Color Detail = Color.FromHex("#cfd3e6");
    private static readonly Color Warning = Color.FromHex("#e4572e");
    private static readonly Color Fine = Color.FromHex("#6fbf73");

    private readonly List<(UILabel label, Color color)> labels = new();
    private readonly List<(UIImage image, Color color)> images = new();
    private GameObject banner = null!;
    private UIImage stripe = null!;
    private UILabel headline = null!, detail = null!;
    private SaveProblem told;
    private double shownAt;
    private float showFor;

    /// <summary>The banner, active while a notice shows.</summary>
    public GameObject Banner => banner;
    /// <summary>The text on screen now, or null.</summary>
    public string? Showing => banner.activeSelf ? headline.text + ". " + detail.text : null;

    public static SaveProblemNotice Create(World world)
    {
        var root = new GameObject(world, "SaveProblemNotice");
        GameObject.DontDestroyOnLoad(root);
        var notice = root.AddComponent<SaveProblemNotice>();
        notice.Build();
        return notice;
    }

    public static string Reason(SaveProblem problem) => problem switch
    {
        SaveProblem.DiskFull => "The disk is full. Free some space; the game saves with your next change.",
        SaveProblem.Locked => "Another program is using the save file. The game keeps trying.",
        _ => "The save file cannot be written. The game keeps trying.",
    };

    private void Build()
    {
        banner = new GameObject(world, "Banner", transform);
        Image("Shadow", new Vector2(6, -9), new Vector2(Width, Height), new Color(0, 0, 0, 0.35f), 0);
        Image("Back", Vector2.Zero, new Vector2(Width, Height), Panel, 1);
        stripe = Image("Stripe", new Vector2(-Width / 2 + 28, 0), new Vector2(12, Height - 48), Warning, 2);
        headline = Label("Headline", new Vector2(-Width / 2 + 64, 30), 46, Text);
        detail = Label("Detail", new Vector2(-Width / 2 + 64, -34), 31, Detail);
        banner.SetActive(false);
    }

    protected override void Update()
    {
        var now = world.Prefs.SaveProblem;
        if (now != told)
        {
            // Once when saving stops working and once when it works again; a new reason on the way only
            // rewrites the text, so a flood of failed writes is still one notice.
            if (told == SaveProblem.None) Show(CannotSave, Reason(now), Warning, WarningSeconds);
            else if (now == SaveProblem.None) Show(SavedAgain, "Everything so far is stored.", Fine, SavedSeconds);
            else if (banner.activeSelf) detail.text = Reason(now);
            told = now;
        }
        if (banner.activeSelf) Fade();
    }

    private void Show(string title, string text, Color accent, float seconds)
    {
        headline.text = title;
        detail.text = text;
        for (int i = 0; i < images.Count; i++)
            if (images[i].image == stripe) images[i] = (stripe, accent);
        shownAt = world.Time.realtimeAsDouble;
        showFor = seconds;
        Place();
        banner.SetActive(true);
        Fade();
    }

    // Real time, so a paused game (time scale 0) still clears the notice.
    private void Fade()
    {
        float age = (float)(world.Time.realtimeAsDouble - shownAt);
        if (age >= showFor + FadeSeconds)
        {
            banner.SetActive(false);
            return;
        }
        float alpha = age <= showFor ? 1f : 1f - (age - showFor) / FadeSeconds;
        foreach (var (label, color) in labels) label.color = color.WithAlpha(color.a * alpha);
        foreach (var (image, color) in images) image.color = color.WithAlpha(color.a * alpha);
        Place();
    }

    // Along the bottom edge of whatever the window shows, so a resize never pushes it off screen.
    private void Place()
    {
        float bottom = -UIScreen.VisibleSize(world).Y * 0.5f;
        transform.localPosition = new Vector3(0, bottom + BottomMargin + Height * 0.5f, 0);
    }

    private UIImage Image(string name, Vector2 at, Vector2 size, Color color, int order)
    {
        var go = new GameObject(world, name, banner.transform);
        go.transform.localPosition = new Vector3(at, 0);
        var image = go.AddComponent<UIImage>();
        image.size = size;
        image.color = color;
        image.roundness = name == "Stripe" ? 1f : 0.18f;
        Layer(image, order);
        images.Add((image, color));
        return image;
    }

    private UILabel Label(string name, Vector2 at, float size, Color color)
    {
        var go = new GameObject(world, name, banner.transform);
        go.transform.localPosition = new Vector3(at, 0);
        var label = go.AddComponent<UILabel>();
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAlign.Left;
        Layer(label, 3);
        labels.Add((label, color));
        return label;
    }

    private static void Layer(Renderer r, int order)
    {
        r.sortingLayer = SortingLayer;
        r.sortingOrder = order;
    }
}
