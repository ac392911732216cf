using System.Numerics;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Fletchwood.UI;

namespace Fletchwood.Scenes;

/// <summary>Small widget makers that share the palette and hand out drawing orders front to back.</summary>
public sealed class UiKit(HudLayout layout)
{
    public readonly HudLayout layout = layout;
    public int layer;
    public UIButton? pauseButton;
    public UIButton? duelPauseButton;
    public UIButton? quitButton;
    private int order;

    public int NextOrder() => ++order;

    public Color C(Func<HudLayout.Palette, string> pick) => HudLayout.C(pick(layout.palette));

    /// <summary>Which key each word handed out came from, so the label that shows it can learn its key.</summary>
    private readonly Dictionary<string, string> keyOfText = new(StringComparer.Ordinal);

    /// <summary>A word of the text table; a label made with it follows the language.</summary>
    public string T(string key)
    {
        var text = layout.texts[key];
        keyOfText[text] = key;
        return text;
    }

    public GameObject Node(Transform parent, string name, Vector2 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0);
        return go;
    }

    public UIImage Box(Transform parent, string name, Vector2 at, Vector2 size, Color color, float roundness, bool shadow)
    {
        var go = Node(parent, name, at);
        if (shadow)
        {
            // A child drawn first, so it moves and scales with its box.
            var s = Node(go.transform, "Shadow", new Vector2(6, -9)).AddComponent<UIImage>();
            s.size = size;
            s.roundness = roundness;
            s.color = new Color(0, 0, 0, 0.35f);
            Sort(s);
        }
        var image = go.AddComponent<UIImage>();
        image.size = size;
        image.color = color;
        image.roundness = roundness;
        Sort(image);
        return image;
    }

    public UIImage Fill(Transform parent, string name, Vector2 size, Color color)
    {
        var image = Node(parent, name, Vector2.Zero).AddComponent<UIImage>();
        image.size = size;
        image.color = color;
        image.roundness = 1f;
        image.fillMethod = FillMethod.Horizontal;
        Sort(image);
        return image;
    }

    public UILabel Text(Transform parent, string name, Vector2 at, string text, float size, Color color,
        TextAlign align = TextAlign.Center)
    {
        var label = Node(parent, name, at).AddComponent<UILabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = align;
        label.shadow = C(p => p.shadow);
        Sort(label);
        if (text.Length > 0 && keyOfText.TryGetValue(text, out var key))
        {
            var marker = label.gameObject.AddComponent<LabelKey>();
            marker.key = key;
            marker.shown = text;
        }
        return label;
    }

    public HudIcon Icon(Transform parent, string name, Vector2 at, IconKind kind, float size, Color color, Color? detail = null)
    {
        var icon = Node(parent, name, at).AddComponent<HudIcon>();
        icon.kind = kind;
        icon.size = size;
        icon.color = color;
        if (detail is { } d) icon.detail = d;
        Sort(icon);
        return icon;
    }

    /// <summary>
    /// A stick figure drawn in the interface, <paramref name="scale"/> reference pixels to a skeleton
    /// unit, standing on <paramref name="at"/>, dressed in <paramref name="skin"/> (the data's default when
    /// none) and looping <paramref name="animation"/>.
    /// </summary>
    public SkeletonAnimation Figure(Transform parent, string name, Vector2 at, float scale, SkeletonData data,
        string? skin = null, string animation = "idle")
    {
        var go = Node(parent, name, at);
        go.transform.localScale = new Vector3(scale, scale, 1f);
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.space = RenderSpace.Interface;
        anim.skeletonData = data;
        if (!string.IsNullOrEmpty(skin)) anim.initialSkinName = skin;
        anim.loop = true;
        anim.AnimationName = animation;
        Sort(anim);
        return anim;
    }

    /// <summary>A video control: pressable only while a video is ready, its loading mark shown meanwhile.</summary>
    public static void OnlyWithVideo(UIButton button, GameObject icon, GameObject load)
    {
        var gate = button.gameObject.AddComponent<AdButton>();
        gate.Button = button;
        gate.Icon = icon;
        gate.Load = load;
    }

    public UIButton Button(Transform parent, string name, Vector2 at, Vector2 size, Color color, Action onClick)
    {
        bool drawn = color.a > 0f;
        var image = Box(parent, name, at, size, color, drawn ? 0.45f : 0f, shadow: drawn);
        var button = image.gameObject.AddComponent<UIButton>();
        button.size = size;
        button.target = image;
        // Every control clicks audibly before it acts.
        button.onClick += () => UIManager.instance?.PressedBtn();
        button.onClick += onClick;
        return button;
    }

    /// <summary>A full-screen dimmed panel that takes every press, so nothing under it can be pressed.</summary>
    public GameObject Overlay(Transform parent, string name, float dimAlpha = -1f)
    {
        var go = Node(parent, name, Vector2.Zero);
        var dim = go.AddComponent<UIImage>();
        dim.size = new Vector2(6000, 6000);
        var colour = C(p => p.dim);
        dim.color = dimAlpha >= 0f ? colour.WithAlpha(dimAlpha) : colour;
        Sort(dim);
        var fade = go.AddComponent<TweenAlpha>();
        fade.image = dim;
        fade.from = 0f;
        fade.to = dim.color.a;
        fade.duration = 0.15f;
        // Shown while the game is paused, so on real time.
        fade.ignoreTimeScale = true;
        fade.playOnEnable = true;
        var blocker = go.AddComponent<UIButton>();
        blocker.size = dim.size;
        blocker.target = dim;
        blocker.interactable = false;
        return go;
    }

    public void Card(Transform parent, Vector2 size)
    {
        var card = Box(parent, "Card", Vector2.Zero, size, C(p => p.panel), 0.12f, shadow: true);
        var edge = Node(card.transform, "Edge", Vector2.Zero).AddComponent<UIImage>();
        edge.size = size - new Vector2(16, 16);
        edge.roundness = 0.12f;
        edge.color = C(p => p.panelEdge).WithAlpha(0.35f);
        Sort(edge);
        var pop = card.gameObject.AddComponent<TweenScale>();
        pop.from = new Vector3(0.85f, 0.85f, 1f);
        pop.to = Vector3.One;
        pop.duration = 0.22f;
        pop.ease = Ease.OutBack;
        pop.ignoreTimeScale = true;
        pop.playOnEnable = true;
    }

    public void Sort(Renderer r)
    {
        r.sortingLayer = layer;
        r.sortingOrder = NextOrder();
    }
}
