using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;

namespace Fletchwood.Services;

/// <summary>
/// Draws the overlay advertisements and times them in real time: a card that closes itself, and a
/// video with a countdown to its reward. A full-screen blocker under them takes every press, and
/// while <see cref="pausesGame"/> is set the game beneath stands still until the advertisement closes.
/// </summary>
internal sealed class OverlayAdView : Component
{
    private const float ArrowFlightSeconds = 1.6f;
    private static readonly Color Dim = new(0f, 0f, 0f, 0.82f);
    private static readonly Color Paper = Color.FromHex("#fdf6e3");
    private static readonly Color Ink = Color.FromHex("#2b2d42");
    private static readonly Color Night = Color.FromHex("#1d1f33");
    private static readonly Color Gold = Color.FromHex("#f6c343");
    private static readonly Color Leaf = Color.FromHex("#4f8a4b");
    private static readonly Color Berry = Color.FromHex("#c8423b");
    private static readonly Color Wood = Color.FromHex("#8c5428");
    private static readonly Color SkyTop = Color.FromHex("#5aa9e6");
    private static readonly Color SkyBottom = Color.FromHex("#cfe8f7");

    private GameObject blocker = null!, card = null!, video = null!;
    private UIImage blockerImage = null!, videoFill = null!;
    private UIButton blockerButton = null!, cardClose = null!, cardLearnMore = null!;
    private UIButton videoSkip = null!, videoClose = null!, videoLearnMore = null!;
    private UILabel cardCountdown = null!, videoCountdown = null!, videoSkipHint = null!;

    internal bool pausesGame;
    private bool holdingGame;
    private float resumeTimeScale;

    private OverlayAd? current;
    private double endsAt;
    private float duration;
    private bool finished;
    private int shownSeconds;

    public bool IsShowing => current != null;
    public bool IsShowingVideo => current is OverlayRewardedVideo;
    public bool IsVideoFinished => IsShowingVideo && finished;
    public float SecondsLeft => current == null ? 0f : (float)Math.Max(0.0, endsAt - world.Time.realtimeAsDouble);

    public UIButton? CloseButton => current switch
    {
        null => null,
        OverlayRewardedVideo => finished ? videoClose : videoSkip,
        _ => cardClose,
    };

    public UIButton? LearnMoreButton => current switch
    {
        null => null,
        OverlayRewardedVideo => videoLearnMore,
        _ => cardLearnMore,
    };

    public void Build()
    {
        var root = transform;
        blocker = new GameObject(world, "Blocker", root);
        blockerImage = blocker.AddComponent<UIImage>();
        blockerImage.color = Dim;
        Layer(blockerImage, 0);
        blockerButton = blocker.AddComponent<UIButton>();
        // Never clicks, but lies over the whole game, so no press reaches anything beneath the advertisement.
        blockerButton.interactable = false;
        blockerButton.target = blockerImage;
        blocker.SetActive(false);

        BuildCard(root);
        BuildVideo(root);
    }

    private void BuildCard(Transform root)
    {
        card = new GameObject(world, "Card", root);
        Image(card.transform, "Back", Vector2.Zero, new Vector2(1200, 680), Paper, 1, 0.08f);
        Label(card.transform, "Tag", new Vector2(-560, 295), "Advertisement", 30, Color.gray, TextAlign.Left);
        cardCountdown = Label(card.transform, "Countdown", new Vector2(480, 295), "", 30, Color.gray, TextAlign.Right);
        cardClose = Button(card.transform, "Close", new Vector2(545, 295), new Vector2(70, 70), Ink, "X", 34);
        cardClose.onClick += Close;

        var art = new GameObject(world, "Art", card.transform).AddComponent<DrawnRenderer>();
        art.transform.localPosition = new Vector3(-300, -10, 0);
        art.space = RenderSpace.Interface;
        Layer(art, 2);
        art.draw = (c, t) =>
        {
            var p = t.position;
            var o = new Vector2(p.X, p.Y);
            Target(c, o, 170f);
            c.Rect(o + new Vector2(0, -235), new Vector2(26, 130), 0, Wood);
            // an arrow that struck home, slightly off centre
            var tip = o + new Vector2(-18, 22);
            var tail = tip + new Vector2(-230, 95);
            c.Line(tip, tail, 9, Wood);
            c.Triangle(tail, tail + new Vector2(-34, 30), tail + new Vector2(-12, -8), Berry);
        };

        Label(card.transform, "Headline", new Vector2(260, 140), "Oakheart Bows", 76, Ink, TextAlign.Center);
        Label(card.transform, "Line1", new Vector2(260, 50), "Hand-carved for a steady aim", 36, Ink, TextAlign.Center);
        Label(card.transform, "Line2", new Vector2(260, 0), "Every arrow finds its mark", 36, Ink, TextAlign.Center);
        cardLearnMore = Button(card.transform, "LearnMore", new Vector2(260, -170), new Vector2(420, 100), Leaf, "Learn more", 42);
        cardLearnMore.onClick += () => current?.RaiseLeavingApplication();
        card.SetActive(false);
    }

    private void BuildVideo(Transform root)
    {
        video = new GameObject(world, "Video", root);
        Image(video.transform, "Back", Vector2.Zero, new Vector2(1400, 840), Night, 1, 0.06f);
        Label(video.transform, "Tag", new Vector2(-650, 375), "Sponsored video", 30, Color.gray, TextAlign.Left);
        videoSkipHint = Label(video.transform, "SkipHint", new Vector2(580, 375), "Close now: no reward", 28, Color.gray, TextAlign.Right);
        videoSkip = Button(video.transform, "Skip", new Vector2(640, 375), new Vector2(70, 70), Berry, "X", 34);
        videoSkip.onClick += Close;

        var screen = new GameObject(world, "Screen", video.transform).AddComponent<DrawnRenderer>();
        screen.transform.localPosition = new Vector3(0, 35, 0);
        screen.space = RenderSpace.Interface;
        Layer(screen, 2);
        screen.draw = DrawVideo;
        var headline = Label(video.transform, "Headline", new Vector2(0, 225), "Oakheart Bows: every arrow finds its mark", 44, Color.white, TextAlign.Center);
        headline.shadow = new Color(0f, 0f, 0f, 0.4f);

        Image(video.transform, "BarBack", new Vector2(0, -295), new Vector2(1300, 18), new Color(1, 1, 1, 0.18f), 2, 1f);
        videoFill = Image(video.transform, "BarFill", new Vector2(0, -295), new Vector2(1300, 18), Gold, 3, 1f);
        videoFill.fillMethod = FillMethod.Horizontal;
        videoCountdown = Label(video.transform, "Countdown", new Vector2(0, -360), "", 40, Color.white, TextAlign.Center);
        videoLearnMore = Button(video.transform, "LearnMore", new Vector2(-500, -360), new Vector2(300, 76), Leaf, "Learn more", 34);
        videoLearnMore.onClick += () => current?.RaiseLeavingApplication();
        videoClose = Button(video.transform, "Close", new Vector2(500, -360), new Vector2(300, 76), Gold, "Close", 38);
        videoClose.onClick += Close;
        video.SetActive(false);
    }

    private void DrawVideo(ICanvas c, Transform t)
    {
        var p = t.position;
        var o = new Vector2(p.X, p.Y);
        var size = new Vector2(1300, 500);
        c.VerticalGradient(o, size, SkyTop, SkyBottom);
        c.Rect(o + new Vector2(0, -210), new Vector2(1300, 80), 0, Leaf);
        var target = o + new Vector2(440, -20);
        c.Rect(target + new Vector2(0, -120), new Vector2(20, 140), 0, Wood);
        Target(c, target, 110f);

        // The arrow flies in a loop while the video plays and rests in the gold once it has ended.
        float phase = finished ? 1f : (float)(world.Time.realtimeAsDouble % ArrowFlightSeconds / ArrowFlightSeconds);
        var from = o + new Vector2(-560, -60);
        float x = from.X + (target.X - from.X) * phase;
        float y = from.Y + (target.Y - from.Y) * phase + 190f * MathF.Sin(MathF.PI * phase);
        float slope = (target.Y - from.Y) + 190f * MathF.PI * MathF.Cos(MathF.PI * phase);
        var dir = Vector2.Normalize(new Vector2(target.X - from.X, slope));
        var tip = new Vector2(x, y);
        var tail = tip - dir * 130f;
        c.Line(tip, tail, 7, Wood);
        var side = new Vector2(-dir.Y, dir.X) * 14f;
        c.Triangle(tip + dir * 22f, tip + side, tip - side, Color.gray);
        c.Triangle(tail, tail - dir * 30f + side * 1.6f, tail - dir * 30f - side * 1.6f, Berry);
    }

    private static void Target(ICanvas c, Vector2 at, float radius)
    {
        c.Circle(at, radius, Color.white);
        c.Circle(at, radius * 0.78f, Berry);
        c.Circle(at, radius * 0.56f, Color.white);
        c.Circle(at, radius * 0.34f, Berry);
        c.Circle(at, radius * 0.13f, Gold);
    }

    /// <summary>Puts the card up for <paramref name="seconds"/> of real time; it closes itself at the end.</summary>
    public void ShowCard(OverlayInterstitial ad, float seconds)
    {
        Open(ad, seconds);
        card.SetActive(true);
    }

    /// <summary>Starts the video; after <paramref name="seconds"/> of real time it has earned its reward and waits to be closed.</summary>
    public void ShowVideo(OverlayRewardedVideo ad, float seconds)
    {
        Open(ad, seconds);
        videoFill.fillAmount = 0f;
        ShowVideoControls();
        video.SetActive(true);
    }

    // The clock is only read from the next Update on: the advertisement has reported its opening
    // by then, so its end or reward can never come before it. The ads keep their seconds within
    // SettingRanges, so a duration is never zero.
    private void Open(OverlayAd ad, float seconds)
    {
        current = ad;
        duration = seconds;
        endsAt = world.Time.realtimeAsDouble + duration;
        finished = false;
        shownSeconds = -1;
        ShowSeconds(ad is OverlayRewardedVideo ? videoCountdown : cardCountdown, duration);
        HoldGame();
        FitBlocker();
        blocker.SetActive(true);
    }

    /// <summary>Takes the advertisement off the screen; the player is back in the game when it reports closed.</summary>
    public void Close()
    {
        if (current == null) return;
        var ad = current;
        current = null;
        blocker.SetActive(false);
        card.SetActive(false);
        video.SetActive(false);
        // The game runs again before the closing callbacks, so a reward they grant lands in a live game.
        ReleaseGame();
        ad.RaiseClosed();
    }

    private void HoldGame()
    {
        if (!pausesGame) return;
        holdingGame = true;
        // Whatever the game's clock was doing, a paused menu included, is what it goes back to.
        resumeTimeScale = world.Time.timeScale;
        world.Time.timeScale = 0f;
        world.Input.keysBlocked = true;
    }

    private void ReleaseGame()
    {
        if (!holdingGame) return;
        holdingGame = false;
        world.Time.timeScale = resumeTimeScale;
        world.Input.keysBlocked = false;
    }

    protected override void Update()
    {
        if (current == null) return;
        FitBlocker();
        float left = SecondsLeft;
        if (current is OverlayRewardedVideo rewarded)
        {
            if (finished) return;
            videoFill.fillAmount = 1f - left / duration;
            if (left > 0f)
            {
                ShowSeconds(videoCountdown, left);
                return;
            }
            finished = true;
            ShowVideoControls();
            rewarded.RaiseFinished();
            return;
        }
        if (left <= 0f)
        {
            Close();
            return;
        }
        ShowSeconds(cardCountdown, left);
    }

    // One look for each moment of the video: counting down with a skip that forfeits the reward, or
    // ended with the reward earned and a close control.
    private void ShowVideoControls()
    {
        videoSkip.gameObject.SetActive(!finished);
        videoSkipHint.gameObject.SetActive(!finished);
        videoClose.gameObject.SetActive(finished);
        if (finished)
        {
            videoFill.fillAmount = 1f;
            videoCountdown.text = "Reward earned!";
        }
    }

    // The text changes once a second, not every frame.
    private void ShowSeconds(UILabel label, float left)
    {
        int seconds = (int)MathF.Ceiling(left);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        label.text = (label == videoCountdown ? "Reward in " : "Closes in ") + seconds;
    }

    private void FitBlocker()
    {
        // A little larger than the window, so no edge pixel is left pressable after a resize.
        var size = UIScreen.VisibleSize(world) + new Vector2(8, 8);
        blockerImage.size = size;
        blockerButton.size = size;
    }

    private static void Layer(Renderer r, int order)
    {
        r.sortingLayer = OverlayAdNetwork.SortingLayer;
        r.sortingOrder = order;
    }

    private UIImage Image(Transform parent, string name, Vector2 at, Vector2 size, Color color, int order, float roundness)
    {
        var go = new GameObject(world, name, parent);
        go.transform.localPosition = new Vector3(at, 0);
        var image = go.AddComponent<UIImage>();
        image.size = size;
        image.color = color;
        image.roundness = roundness;
        Layer(image, order);
        return image;
    }

    private UILabel Label(Transform parent, string name, Vector2 at, string text, float size, Color color, TextAlign align)
    {
        var go = new GameObject(world, name, parent);
        go.transform.localPosition = new Vector3(at, 0);
        var label = go.AddComponent<UILabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = align;
        Layer(label, 6);
        return label;
    }

    private UIButton Button(Transform parent, string name, Vector2 at, Vector2 size, Color color, string text, float fontSize)
    {
        var image = Image(parent, name, at, size, color, 4, 0.5f);
        var button = image.gameObject.AddComponent<UIButton>();
        button.size = size;
        button.target = image;
        var label = Label(image.transform, "Text", Vector2.Zero, text, fontSize, color == Gold ? Ink : Color.white, TextAlign.Center);
        label.sortingOrder = 5;
        return button;
    }
}
