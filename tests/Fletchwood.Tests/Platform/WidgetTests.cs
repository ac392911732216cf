/*
 * Checks the UI widgets by driving a whole `World` frame by frame with made-up pointer and touch
 * input, then reading back clicks, colours, scales, positions and recorded events. A test builds
 * its own world, creates objects in it, feeds input and calls `Frame`, because input fed to the
 * world shows its effect on widgets when a frame runs. Time is counted in frames of fixed length,
 * so expected values follow from frame counts rather than from a clock. The small helpers at the
 * top and beside each section build buttons, carousels and clip panels and move the pointer; the
 * tests share no state beyond what these return.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;

namespace Fletchwood.Tests.Platform;

/// <summary>
/// Asserts with a number of decimals allow for float error built up over frames or conversions.
/// Those without one demand the exact value, as at the end of a tween, where landing on 0.9999
/// instead of 1 would be a failure.
/// </summary>
public sealed class WidgetTests
{
    /// <summary>
    /// At this step 15 frames make 0.25 s and 30 frames make 0.5 s. The frame counts in the tests
    /// are worked out from it, so changing it shifts nearly all timed expectations.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The 16:9 screen of 1280 by 720 pixels shows 1920 by 1080 reference units, with (0, 0) in the
    /// middle. Positions such as (500, 300) are therefore on screen but clear of a button at the
    /// centre. Objects are created without being handed a world, so tests call this before making
    /// any.
    /// </summary>
    private static World NewWorld() => new(new WorldOptions { Seed = 1, ScreenWidth = 1280, ScreenHeight = 720 });

    /// <summary>
    /// Feeds no input, so the pointer stays where it was last put. A mouse resting on a button goes
    /// on hovering it through these frames.
    /// </summary>
    private static void Run(World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.Frame(Dt);
    }

    /// <summary>One frame with the pointer at a reference point.</summary>
    private static void Pointer(World w, Vector2 reference, bool held)
    {
        // The input goes in before the frame that is to see it; fed afterwards, the assertion
        // following the call would look at the previous pointer state.
        w.Input.FeedPointer(UIScreen.ReferenceToScreen(w, reference), held);
        w.Frame(Dt);
    }

    /// <summary>
    /// Builds an image with a button that tints it, centred on its parent. The click count is
    /// returned as a function because the counter is a captured local: a plain int would be copied
    /// at 0 and never change.
    /// </summary>
    private static (UIButton button, Func<int> clicks) MakeButton(string name, Transform? parent = null,
        Vector2 size = default, int order = 0, int layer = 0)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<UIImage>();
        image.sortingOrder = order;
        image.sortingLayer = layer;
        var button = go.AddComponent<UIButton>();
        // A size left out arrives as zero and becomes 200 by 100, so the box reaches 100 units
        // sideways and 50 up and down from its centre. An explicit zero size gets the same
        // default, so this helper cannot make an empty button.
        button.size = size == default ? new Vector2(200, 100) : size;
        button.target = image;
        int count = 0;
        button.onClick += () => count++;
        return (button, () => count);
    }

    // ---- conversions ----

    [Theory]
    [InlineData(1280, 720, 1.5f, -960f, -540f, 46.95652f)]  // 16:9
    [InlineData(1024, 768, 1.875f, -960f, -720f, 62.60870f)] // 4:3: the width fits, more height shows
    [InlineData(2520, 1080, 1f, -1260f, -540f, 46.95652f)]  // 21:9: the height fits, more width shows
    public void Reference_space_follows_the_screen_shape(int width, int height, float perPixel,
        float cornerX, float cornerY, float referencePerWorldUnit)
    {
        // The expected scale is the larger of 1920 / width and 1080 / height. For 1024 by 768
        // these are 1.875 and 1.40625; taking 1.875 gives a view of 1920 by 1440, hence the corner
        // at (-960, -720). At 2520 by 1080 the height decides with 1, and the view is 2520 wide.
        using var w = new World(new WorldOptions { Seed = 1, ScreenWidth = width, ScreenHeight = height });
        Assert.Equal(perPixel, UIScreen.ReferencePerPixel(w), 4);
        Assert.Equal(Vector2.Zero, UIScreen.ScreenToReference(w, new Vector2(width / 2f, height / 2f)));
        // Pixel (0, 0) maps to negative X and negative Y, so both spaces have Y pointing up and no
        // flip happens between them.
        var corner = UIScreen.ScreenToReference(w, Vector2.Zero);
        Assert.Equal(cornerX, corner.X, 2);
        Assert.Equal(cornerY, corner.Y, 2);
        // With the origin in the middle, the visible size is twice the distance to a corner: at
        // 4:3 that is (1920, 1440).
        Assert.Equal(new Vector2(-cornerX, -cornerY) * 2f, UIScreen.VisibleSize(w));
        var back = UIScreen.ScreenToReference(w, UIScreen.ReferenceToScreen(w, new Vector2(123f, -45f)));
        Assert.Equal(123f, back.X, 3);
        Assert.Equal(-45f, back.Y, 3);

        // Measured from the world origin's screen point, so where the camera looks does not matter.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.localPosition = new Vector3(3f, -2f, -10f);
        // An orthographic size of 11.5 makes the view 23 world units high. One world unit is then
        // 1080 / 23 = 46.957 reference units, or 1440 / 23 = 62.609 on the 4:3 screen, where more
        // height shows.
        cam.AddComponent<Camera>().orthographicSize = 11.5f;
        var placed = UIScreen.WorldToReference(w, new Vector3(1f, 2f, 0f));
        Assert.Equal(referencePerWorldUnit, placed.X, 2);
        Assert.Equal(2f * referencePerWorldUnit, placed.Y, 2);
    }

    // ---- buttons ----

    // One frame per step: c centre, e inside near the corner, o outside; capitals hold the finger down.
    [Theory]
    [InlineData("C c", 1)]
    [InlineData("C C C c", 1)]
    [InlineData("E e", 1)]
    [InlineData("C c C c", 2)]
    [InlineData("O c", 0)]     // a press that begins outside is not the button's
    [InlineData("C O o", 0)]   // dragged out and released outside
    [InlineData("C O c", 1)]   // dragged out and back before the release
    [InlineData("O O", 0)]
    public void A_press_that_begins_and_ends_inside_clicks_once(string gesture, int expected)
    {
        // Each letter becomes one frame. "C O c" goes down at the centre, is dragged to (300, 0)
        // while held, and lifts back at the centre: where the press began and where it ended
        // decide the click, not the path between them.
        using var w = NewWorld();
        var (_, clicks) = MakeButton("b");
        foreach (var step in gesture.Split(' '))
        {
            var spot = char.ToLowerInvariant(step[0]) switch
            {
                'c' => Vector2.Zero,
                'e' => new Vector2(95f, -45f),
                _ => new Vector2(300f, 0f),
            };
            Pointer(w, spot, char.IsUpper(step[0]));
        }
        // Five idle frames away from the button lift a finger that the gesture left down, as in "O
        // O", and give a late or doubled click time to show up before the count is read.
        for (int i = 0; i < 5; i++) Pointer(w, new Vector2(300f, 0f), false);
        Assert.Equal(expected, clicks());
    }

    /// <summary>
    /// Input that arrives faster than frames must be queued, not merged. If only the latest pointer
    /// state counted, these taps would look like a pointer that was never down.
    /// </summary>
    [Fact]
    public void Taps_that_fell_between_two_frames_click_their_buttons_in_order()
    {
        using var w = NewWorld();
        var order = new List<string>();
        var (a, _) = MakeButton("A");
        var (b, _) = MakeButton("B");
        b.transform.localPosition = new Vector3(400f, 0f, 0f);
        a.onClick += () => order.Add("A");
        b.onClick += () => order.Add("B");
        Run(w, 1);

        // A touchpad tap: press and release both reach the backend before the next frame.
        foreach (var (at, times) in new[] { (Vector2.Zero, 1), (new Vector2(400f, 0f), 2) })
            for (int i = 0; i < times; i++)
            {
                var screen = UIScreen.ReferenceToScreen(w, at);
                w.Input.FeedPointer(screen, true);
                w.Input.FeedPointer(screen, false);
            }
        w.Frame(Dt);
        // The release was fed before this frame too, yet the button shows as pressed: press and
        // release are handed out in separate frames, so even the quickest tap is visible.
        Assert.True(a.isPressed);
        // Three taps make six changes of the pointer, and the frame above took the first. Handed
        // out one per frame, the other five fit in these six frames.
        Run(w, 6);

        Assert.Equal(["A", "B", "B"], order);
        Assert.False(a.isPressed || b.isPressed);
    }

    /// <summary>
    /// Follows one button through press, drag out, drag back and release, then through a touch that
    /// disappears. The hit box has to follow the parent's scale but ignore the button's own pressed
    /// scale.
    /// </summary>
    [Fact]
    public void Pressed_look_shows_while_the_finger_is_inside_and_the_hit_box_scales_with_the_object()
    {
        using var w = NewWorld();
        var parent = new GameObject("panel");
        parent.transform.localScale = new Vector3(2f, 2f, 1f);
        var (button, clicks) = MakeButton("b", parent.transform, size: new Vector2(100, 100));
        var image = button.target!;
        image.color = new Color(1f, 0.5f, 1f, 1f);

        // Half the size of 100 is 50, doubled by the parent to 100, so 95 hits. Without the
        // parent's scale the box would end at 50.
        Pointer(w, new Vector2(95f, 0f), true); // inside only because the parent doubles the box
        Assert.True(button.isPressed);
        // Pressed multiplies red, green and blue by 0.8 and leaves alpha alone: (1, 0.5, 1) turns
        // into (0.8, 0.4, 0.8).
        Assert.Equal(new Color(0.8f, 0.4f, 0.8f, 1f), image.color);
        Assert.Equal(new Vector3(0.95f, 0.95f, 0.95f), button.transform.localScale);

        // With the 0.95 look applied the box would end at 95 and the finger at 99 would fall
        // outside, making the button flicker between pressed and released near its edge.
        Pointer(w, new Vector2(99f, 0f), true); // the shrunken look must not shrink the box under the finger
        Assert.True(button.isPressed);
        Pointer(w, new Vector2(105f, 0f), true);
        Assert.False(button.isPressed);
        Assert.Equal(new Color(1f, 0.5f, 1f, 1f), image.color);
        Assert.Equal(Vector3.One, button.transform.localScale);

        // The finger was held all along, so returning to the box resumes the same press, and
        // lifting there counts as its one click.
        Pointer(w, new Vector2(95f, 0f), true);
        Pointer(w, new Vector2(95f, 0f), false);
        Assert.Equal(1, clicks());
        Assert.False(button.isPressed);
        Assert.True(button.isHovered); // the mouse still rests on it

        // Another finger that vanishes without lifting must not leave the button held down.
        var far = new Vector2(500f, 300f);
        // The mouse is moved away first, so that what follows comes from the touch alone and not
        // from the mouse hovering the button.
        w.Input.FeedPointer(UIScreen.ReferenceToScreen(w, far), false);
        w.Input.FeedTouch(new Touch { fingerId = 3, position = UIScreen.ReferenceToScreen(w, Vector2.Zero), phase = TouchPhase.Began });
        w.Frame(Dt);
        Assert.True(button.isPressed);
        Assert.Equal(new Vector3(0.95f, 0.95f, 0.95f), button.transform.localScale);
        // Touch 3 is not fed for this frame and no ended phase is sent. The press has to be
        // dropped, with the finger's ownership and without a click, so the count stays at 1.
        Pointer(w, far, false);
        Assert.False(button.isPressed);
        Assert.False(UIInputRouter.For(w).OwnsFinger(3));
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// Overlapping buttons are compared by layer, then by order, then by which was enabled last. In
    /// the third case B has order 9 against 0, yet A wins because its layer is 1 against 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5, 0, false, "B")] // higher order on top
    [InlineData(5, 0, 1, 0, false, "A")]
    [InlineData(0, 1, 9, 0, false, "A")] // the layer outranks the order
    [InlineData(3, 0, 3, 0, false, "B")] // a tie goes to the latest enabled
    [InlineData(3, 0, 3, 0, true, "A")]
    public void Only_the_topmost_of_overlapping_buttons_takes_the_press(int orderA, int layerA, int orderB, int layerB,
        bool reenableA, string winner)
    {
        using var w = NewWorld();
        var (a, clicksA) = MakeButton("A", order: orderA, layer: layerA);
        var (_, clicksB) = MakeButton("B", order: orderB, layer: layerB);
        // B was made second and would win a tie. Switching A off and on makes A the latest enabled
        // and turns the result round.
        if (reenableA)
        {
            a.gameObject.SetActive(false);
            a.gameObject.SetActive(true);
        }
        Pointer(w, Vector2.Zero, true);
        Pointer(w, Vector2.Zero, false);
        // Both counts are compared at once, so a press that reached the two buttons together fails
        // as well as one that reached the wrong button.
        Assert.Equal((winner == "A" ? 1 : 0, winner == "B" ? 1 : 0), (clicksA(), clicksB()));
    }

    /// <summary>
    /// A disabled button on top still swallows the pointer; otherwise tapping a greyed-out button
    /// would set off whatever lies under it.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_clicks_nothing_and_still_covers_the_one_beneath()
    {
        using var w = NewWorld();
        var (_, below) = MakeButton("below", order: 0);
        var (top, onTop) = MakeButton("top", order: 1);
        top.interactable = false;
        Pointer(w, Vector2.Zero, true);
        Assert.False(top.isPressed);
        Pointer(w, Vector2.Zero, false);
        // `Press` clicks from code without a pointer and returns whether the click happened. It
        // obeys `interactable`, and it raises `onClick` before returning, which is why the count
        // below is 1 with no frame in between.
        Assert.False(top.Press());
        Assert.Equal((0, 0), (below(), onTop()));
        top.interactable = true;
        Assert.True(top.Press());
        Assert.Equal(1, onTop());
    }

    /// <summary>
    /// Hiding is done on the parent, so the button's own active flag stays on. What counts is
    /// whether it is active in the hierarchy, for pointer presses, for `Press` and for the question
    /// of what is over UI.
    /// </summary>
    [Fact]
    public void A_button_reacts_only_while_active_in_the_hierarchy()
    {
        using var w = NewWorld();
        var panel = new GameObject("panel");
        var (button, clicks) = MakeButton("b", panel.transform);
        panel.SetActive(false);

        Pointer(w, Vector2.Zero, true);
        Pointer(w, Vector2.Zero, false);
        Assert.False(button.Press());
        Assert.False(UIInputRouter.For(w).IsOverUI(UIScreen.ReferenceToScreen(w, Vector2.Zero)));
        Assert.Equal(0, clicks());

        // Hidden in the middle of a press: the release after it shows again clicks nothing.
        panel.SetActive(true);
        Pointer(w, Vector2.Zero, true);
        Assert.True(button.isPressed);
        // Pressed state and pressed scale are given up at the moment of hiding, with no frame run.
        // An object that is hidden gets no update in which to restore itself and would come back
        // shrunken.
        panel.SetActive(false);
        Assert.False(button.isPressed);
        Assert.Equal(Vector3.One, button.transform.localScale);
        // The finger stays down while the panel is hidden and lifts after it is shown. The press
        // was lost on hiding, so this release belongs to no press; the full press and release
        // afterwards shows that the button still works.
        Pointer(w, Vector2.Zero, true);
        panel.SetActive(true);
        Pointer(w, Vector2.Zero, false);
        Assert.Equal(0, clicks());

        Pointer(w, Vector2.Zero, true);
        Pointer(w, Vector2.Zero, false);
        Assert.Equal(1, clicks());
    }

    /// <summary>One frame with the mouse resting (no button) at a reference point, over the window or not.</summary>
    private static void Rest(World w, Vector2 reference, bool overScreen = true)
    {
        // `overScreen` says whether the pointer is within the window. It is passed apart from the
        // position because a mouse that has left may still be reported at its last point.
        w.Input.FeedPointer(UIScreen.ReferenceToScreen(w, reference), false, overScreen);
        w.Frame(Dt);
    }

    /// <summary>
    /// Hover and press are both looks laid over the same rest values. Each has to be computed from
    /// the rest colour and scale; building one on top of the other would leave a small error behind
    /// each time.
    /// </summary>
    [Fact]
    public void The_resting_mouse_lightens_and_grows_the_button_under_it_and_a_press_shows_over_the_hover()
    {
        using var w = NewWorld();
        var (button, clicks) = MakeButton("b");
        var image = button.target!;
        var rest = new Color(0.5f, 0.25f, 1f, 0.8f);
        image.color = rest;

        Rest(w, new Vector2(99f, 0f));
        Assert.True(button.isHovered);
        Assert.Same(button, UIInputRouter.For(w).Hovered);
        // Each colour channel moves 12% of the way to white: 0.5 becomes 0.5 + 0.5 * 0.12 = 0.56
        // and 0.25 becomes 0.34. A channel at 1 stays, and so does the alpha of 0.8.
        Assert.Equal(new Color(0.56f, 0.34f, 1f, 0.8f), image.color);
        Assert.Equal(new Vector3(1.04f, 1.04f, 1.04f), button.transform.localScale);

        // The grown look does not hold a pointer that has left the box.
        Rest(w, new Vector2(102f, 0f));
        Assert.False(button.isHovered);
        Assert.Equal(rest, image.color);
        Assert.Equal(Vector3.One, button.transform.localScale);

        // A press starts from the rest look, not from the hover, and the hover comes back once it lifts.
        Rest(w, Vector2.Zero);
        Pointer(w, Vector2.Zero, true);
        Assert.True(button.isPressed);
        // 0.5 * 0.8 = 0.4 is the pressed colour taken from rest. Taken from the hover colour it
        // would be 0.448, and the scale would be 0.988 instead of 0.95.
        Assert.Equal(new Color(0.4f, 0.2f, 0.8f, 0.8f), image.color);
        Assert.Equal(new Vector3(0.95f, 0.95f, 0.95f), button.transform.localScale);
        Pointer(w, Vector2.Zero, false);
        Assert.Equal(1, clicks());
        Assert.True(button.isHovered);

        // The mouse leaving the window ends the hover where it stood, and nothing has drifted.
        Rest(w, Vector2.Zero, overScreen: false);
        Assert.False(button.isHovered);
        Assert.Equal(rest, image.color);
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    /// <summary>
    /// Hover promises that a click would work, so whatever prevents the click must prevent the
    /// hover look too. The cases cover both a hover that never starts and one that has to be taken
    /// back.
    /// </summary>
    [Theory]
    [InlineData("not interactable")]
    [InlineData("covered by a blocker")]
    [InlineData("mouse held")]
    [InlineData("made not interactable")]
    [InlineData("hidden")]
    public void A_button_that_cannot_be_clicked_now_shows_no_hover(string situation)
    {
        using var w = NewWorld();
        var (button, _) = MakeButton("b", order: 0);
        var image = button.target!;
        switch (situation)
        {
            case "not interactable":
                button.interactable = false;
                Rest(w, Vector2.Zero);
                break;
            case "covered by a blocker":
                MakeButton("blocker", order: 1).button.interactable = false;
                Rest(w, Vector2.Zero);
                break;
            case "mouse held":
                Pointer(w, new Vector2(500f, 300f), true); // pressed elsewhere, then dragged over it
                Pointer(w, Vector2.Zero, true);
                break;
            case "made not interactable":
                Rest(w, Vector2.Zero);
                Assert.True(button.isHovered);
                button.interactable = false;
                // A frame runs before the check here, whereas the hidden case below is checked
                // straight after `SetActive`, since a hidden object must drop its hover at once.
                Rest(w, Vector2.Zero);
                break;
            case "hidden":
                Rest(w, Vector2.Zero);
                Assert.True(button.isHovered);
                button.gameObject.SetActive(false);
                break;
        }
        Assert.False(button.isHovered);
        Assert.Equal(Color.white, image.color);
        Assert.Equal(Vector3.One, button.transform.localScale);
        if (situation == "hidden")
        {
            button.gameObject.SetActive(true);
            Run(w, 2);
            Assert.True(button.isHovered); // shown again under a mouse that never moved
        }
    }

    /// <summary>
    /// Hover and tween both write the button's scale. While a tween runs it has the last word, and
    /// hover must neither overwrite it nor later put back a scale remembered from before.
    /// </summary>
    [Fact]
    public void Hover_never_fights_a_tween_that_scales_the_button()
    {
        using var w = NewWorld();
        var (button, _) = MakeButton("b");
        Rest(w, Vector2.Zero);
        Assert.True(button.isHovered);

        // A pulse that takes the scale over while hovered keeps it to the end, hover or not.
        Tween.Scale(button.transform, new Vector3(1.2f, 1.2f, 1f), new Vector3(0.5f, 0.5f, 1f), 0.1f);
        Run(w, 3);
        Rest(w, new Vector2(800f, 400f));
        Assert.False(button.isHovered);
        Run(w, 10);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), button.transform.localScale);

        // Hovered in the middle of a tween: the tween still lands on its own end value.
        Tween.Scale(button.transform, new Vector3(0.5f, 0.5f, 1f), Vector3.One, 0.2f);
        Run(w, 4);
        Rest(w, Vector2.Zero);
        Assert.True(button.isHovered);
        Run(w, 20);
        Assert.Equal(Vector3.One, button.transform.localScale);
        Rest(w, new Vector2(800f, 400f));
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    /// <summary>Gameplay that aims with the pointer; it updates before the buttons, so it asks first.</summary>
    private sealed class Aimer : Component
    {
        public readonly List<bool> pressesOverUI = new();
        public bool heldByUI;

        protected override void Update()
        {
            var router = UIInputRouter.For(world);
            // Notes one answer per press, in the frame it begins. This object is created before
            // the button and asks before the button has updated, so the router must already know
            // the answer for the current frame.
            if (world.Input.touchCount > 0 && world.Input.GetTouch(0).phase == TouchPhase.Began)
                pressesOverUI.Add(router.IsPointerOverUI);
            // Finger 0 stands for the press made through `FeedPointer`. Ownership is read in each
            // update, unlike the list above, because it lasts for the whole press.
            heldByUI = router.OwnsFinger(0);
        }
    }

    /// <summary>
    /// Two questions are kept apart: whether the pointer is over UI now, and whether a button owns
    /// the press. A press dragged off a button is no longer over it but still must not aim at the
    /// field.
    /// </summary>
    [Fact]
    public void Gameplay_can_tell_presses_on_buttons_from_presses_on_the_field()
    {
        using var w = NewWorld();
        var aimer = new GameObject("aimer").AddComponent<Aimer>();
        var (_, clicks) = MakeButton("pause");
        var router = UIInputRouter.For(w);

        Pointer(w, new Vector2(50f, 0f), false);
        Assert.True(router.IsPointerOverUI); // hovering counts too
        Pointer(w, Vector2.Zero, true);
        Pointer(w, new Vector2(500f, 300f), true); // dragged off the button: still the button's press
        Assert.True(aimer.heldByUI);
        Pointer(w, new Vector2(500f, 300f), false);
        // A new press that starts on the empty field belongs to no button. It adds the false to
        // the list, after the true from the press on the button.
        Pointer(w, new Vector2(500f, 300f), true);
        Assert.False(aimer.heldByUI);
        Pointer(w, new Vector2(500f, 300f), false);
        Assert.False(router.IsPointerOverUI);

        Assert.Equal(new[] { true, false }, aimer.pressesOverUI);
        // The first press was released away from the button, so it does not count as a click.
        Assert.Equal(0, clicks());
    }

    // ---- tweens ----

    private sealed class Tweened
    {
        public readonly GameObject go = new("tweened");
        public readonly UIImage image;
        public readonly UILabel label;

        public Tweened()
        {
            image = go.AddComponent<UIImage>();
            label = go.AddComponent<UILabel>();
        }

        /// <summary>Starts a tween of one property from 0 to 1 (scaled to a convenient range) and returns how to read it.</summary>
        public (UITweener tween, Func<float> read) Start(string property, float duration) => property switch
        {
            "position" => (Tween.Position(go.transform, Vector3.Zero, new Vector3(1, 0, 0), duration), () => go.transform.localPosition.X),
            "scale" => (Tween.Scale(go.transform, Vector3.Zero, new Vector3(0, 1, 1), duration), () => go.transform.localScale.Y),
            "image alpha" => (Tween.Alpha(image, 0f, 1f, duration), () => image.color.a),
            "label alpha" => (Tween.Alpha(label, 0f, 1f, duration), () => label.color.a),
            _ => (Tween.Fill(image, 0f, 1f, duration), () => image.fillAmount),
        };
    }

    [Theory]
    [InlineData("position")]
    [InlineData("scale")]
    [InlineData("image alpha")]
    [InlineData("label alpha")]
    [InlineData("fill")]
    public void A_tween_reaches_its_end_value_at_its_duration_and_finishes_once(string property)
    {
        // The tween lasts 30 frames: half way at 15, about 0.967 at 29 and done at 30.
        using var w = NewWorld();
        var t = new Tweened();
        var (tween, read) = t.Start(property, 0.5f);
        int finished = 0;
        tween.OnFinished(() => finished++);
        // The start value is written when the tween is created, before any frame, so the old value
        // is not shown for a moment.
        Assert.Equal(0f, read());

        Run(w, 15);
        Assert.Equal(0.5f, read(), 3);
        Run(w, 14);
        Assert.True(read() < 1f);
        Assert.Equal(0, finished);
        Run(w, 1);
        // Thirty float steps of 1/60 need not add up to exactly 0.5, yet the tween must finish in
        // this frame and write the end value itself, so the comparison has no tolerance.
        Assert.Equal(1f, read());
        Assert.Equal(1, finished);
        Run(w, 30);
        Assert.Equal(1, finished);
        Assert.False(tween.isPlaying);
        if (property.EndsWith("alpha"))
            Assert.Equal(1f, property.StartsWith("image") ? t.label.color.a : t.image.color.a); // the other one is untouched
    }

    [Fact]
    public void A_delay_holds_the_start_value_then_the_tween_runs_its_full_duration()
    {
        using var w = NewWorld();
        var go = new GameObject("g");
        int finishedAt = -1;
        // Delay and duration are 15 frames each. At frame 24 the tween is 9 / 15 = 0.6 of the way,
        // which gives 160, and it finishes in frame 30. The start of 100 is applied at once and
        // held through the delay.
        Tween.Position(go.transform, new Vector3(100, 0, 0), new Vector3(200, 0, 0), 0.25f)
            .SetDelay(0.25f).OnFinished(() => finishedAt = w.Time.frameCount);
        Assert.Equal(100f, go.transform.localPosition.X);
        Run(w, 15);
        Assert.Equal(100f, go.transform.localPosition.X, 3);
        Run(w, 9);
        Assert.Equal(160f, go.transform.localPosition.X, 2);
        Run(w, 10);
        Assert.Equal(200f, go.transform.localPosition.X);
        Assert.Equal(30, finishedAt);
    }

    /// <summary>
    /// Both tweens start from the current position, since only a target is given. The scaled one
    /// must not use up any time while paused: once time runs again it still needs its full 30
    /// frames.
    /// </summary>
    [Fact]
    public void At_time_scale_zero_only_tweens_that_ignore_it_run()
    {
        using var w = NewWorld();
        w.Time.timeScale = 0f;
        var menu = new GameObject("menu");
        var field = new GameObject("field");
        Tween.Position(menu.transform, new Vector3(10, 0, 0), 0.5f).SetIgnoreTimeScale();
        var scaled = Tween.Position(field.transform, new Vector3(10, 0, 0), 0.5f);
        Run(w, 30);
        Assert.Equal(10f, menu.transform.localPosition.X);
        Assert.Equal(0f, field.transform.localPosition.X);
        Assert.True(scaled.isPlaying);
        w.Time.timeScale = 1f;
        Run(w, 30);
        Assert.Equal(10f, field.transform.localPosition.X);
    }

    /// <summary>
    /// One object has at most one position tween. Starting another takes over from the current
    /// position, drops the first one's callback and does not inherit its easing.
    /// </summary>
    [Fact]
    public void Starting_the_same_property_again_replaces_the_running_tween()
    {
        using var w = NewWorld();
        var (button, _) = MakeButton("next");
        var go = new GameObject("g");
        var calls = new List<string>();
        Tween.Position(go.transform, new Vector3(60, 0, 0), 0.5f).SetEase(Ease.OutBack).OnFinished(() => calls.Add("first"));
        float x = 0;
        // Restarted from a click, in the middle of a frame the old tween has yet to update in.
        button.onClick += () =>
        {
            x = go.transform.localPosition.X;
            Tween.Position(go.transform, new Vector3(0, 200, 0), 0.5f).OnFinished(() => calls.Add("second"));
        };
        Pointer(w, Vector2.Zero, true);
        Pointer(w, Vector2.Zero, false);
        // The press and the release take a frame each, so the first tween has moved once by the
        // time the click handler reads x.
        Assert.True(x > 0);
        // Fifteen frames after the click the new tween is exactly half way: x * 0.5 and 200 * 0.5
        // = 100. The frame in which it was started therefore adds no progress; one more step would
        // put Y near 106.7.
        Run(w, 15);
        // From where the first one had got to, linear again: fresh settings.
        Assert.Equal(x * 0.5f, go.transform.localPosition.X, 2);
        Assert.Equal(100f, go.transform.localPosition.Y, 2);
        Run(w, 45);
        Assert.Equal(new Vector3(0, 200, 0), go.transform.localPosition);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Single(go.Components.OfType<TweenPosition>());

        // Other properties of the same object are tweens of their own.
        var image = go.AddComponent<UIImage>();
        Tween.Scale(go.transform, Vector3.Zero, 0.5f);
        Tween.Alpha(image, 0f, 0.5f);
        Run(w, 30);
        Assert.Equal((Vector3.Zero, 0f), (go.transform.localScale, image.color.a));
    }

    /// <summary>
    /// A destroyed target ends its tween without `OnFinished`, because the end was not reached. It
    /// covers a tween on the destroyed object and one that lives elsewhere and only points at it.
    /// </summary>
    [Fact]
    public void A_tween_stops_quietly_when_its_target_is_destroyed()
    {
        using var w = NewWorld();
        var go = new GameObject("g");
        var finished = 0;
        Tween.Position(go.transform, new Vector3(10, 0, 0), 0.5f).OnFinished(() => finished++);

        // A fade set up on one object for an image on another.
        var other = new GameObject("other");
        var image = other.AddComponent<UIImage>();
        // The component is set up by its fields and started with `Play`. Its own object survives,
        // so it has to notice by itself that the image is gone.
        var fade = new GameObject("fader").AddComponent<TweenAlpha>();
        fade.image = image;
        fade.from = 1f;
        fade.to = 0f;
        fade.duration = 0.5f;
        fade.onFinished += () => finished++;
        fade.Play();

        // Ten of 30 frames pass before the targets go. The 60 after that run well beyond the
        // planned end, so a callback still pending would have fired.
        Run(w, 10);
        GameObject.Destroy(go);
        GameObject.Destroy(other);
        Run(w, 60);
        Assert.Equal(0, finished);
        Assert.False(fade.isPlaying);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBack, 1.0877f)] // overshoots, then settles
    public void Eased_tweens_bend_on_the_way_and_land_exactly(Ease ease, float halfway)
    {
        using var w = NewWorld();
        var go = new GameObject("g");
        // At half time OutQuad gives 1 - 0.5 * 0.5 = 0.75, so X is 75. OutBack gives 1.0877 and
        // passes the target to 108.77; positions must not be clamped to the end value on the way.
        Tween.Position(go.transform, Vector3.Zero, new Vector3(100, 0, 0), 0.5f).SetEase(ease);
        Run(w, 15);
        Assert.Equal(100f * halfway, go.transform.localPosition.X, 1);
        Run(w, 15);
        Assert.Equal(100f, go.transform.localPosition.X);
    }

    [Theory]
    [InlineData(TweenStyle.Loop, 40, 0.667f)]
    [InlineData(TweenStyle.PingPong, 40, 0.333f)]
    [InlineData(TweenStyle.Loop, 70, 0.667f)]
    [InlineData(TweenStyle.PingPong, 70, 0.667f)]
    public void Repeating_tweens_blink_forever(TweenStyle style, int frames, float alpha)
    {
        using var w = NewWorld();
        var image = new GameObject("frame").AddComponent<UIImage>();
        int finished = 0;
        // One pass takes 30 frames. At 40, Loop is a third into a new fade from 1 to 0, so 0.667,
        // while PingPong is a third of the way back up, so 0.333. At 70, PingPong is on its third
        // pass, forward again, and both give 0.667. A finished pass does not count as finishing
        // the tween.
        var tween = Tween.Alpha(image, 1f, 0f, 0.5f).SetStyle(style).OnFinished(() => finished++);
        Run(w, frames);
        Assert.Equal(alpha, image.color.a, 2);
        Assert.True(tween.isPlaying);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_tween_component_can_replay_when_its_object_is_shown()
    {
        using var w = NewWorld();
        var go = new GameObject("banner");
        var pop = go.AddComponent<TweenScale>();
        pop.from = Vector3.Zero;
        pop.to = Vector3.One;
        pop.duration = 0.25f;
        // The component was enabled when it was added, before this flag was set, so the object is
        // switched off and on to make it play. The start value is in place straight after, with no
        // frame at full size.
        pop.playOnEnable = true;
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        Run(w, 15);
        Assert.Equal(Vector3.One, go.transform.localScale);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
    }

    /// <summary>
    /// Puts a button, two repeating tweens, a carousel and a looping clip with an event into one
    /// world and demands zero bytes. Work added to a widget's per-frame path that creates a list, a
    /// closure or a string will fail here.
    /// </summary>
    [Fact]
    public void Widgets_do_not_allocate_per_frame_in_steady_state()
    {
        using var w = NewWorld();
        MakeButton("b");
        Tween.Alpha(new GameObject("blink").AddComponent<UIImage>(), 1f, 0f, 0.3f).SetStyle(TweenStyle.PingPong);
        Tween.Position(new GameObject("bob").transform, new Vector3(0, 10, 0), 0.4f).SetStyle(TweenStyle.Loop).SetIgnoreTimeScale();
        var row = MakeCarousel(out _);
        var animator = new GameObject("anim").AddComponent<ClipAnimator>();
        animator.AddClip(new UIClip("pulse") { loop = true }.Scale("", 0f, Vector3.One).Scale("", 0.2f, Vector3.Zero).Event(0.1f, "tick"));
        animator.onEvent += _ => { };
        animator.Play("pulse");

        // Taps on the button alternate with drags of the row above it.
        void Steady(int frames)
        {
            // Each ten frames hold the pointer for six and release it for four, while X goes from
            // 0 to 45. Blocks alternate between Y 0, on the button, and Y 200, above its edge at
            // 50, where the press drags the row instead.
            for (int i = 0; i < frames; i++)
                Pointer(w, new Vector2(i % 10 * 5f, i / 10 % 2 * 200f), i % 10 < 6);
        }
        // The warm-up lets one-time allocations, such as those made on first use, happen before
        // counting. In 60 frames both tap and drag occur and the tweens and the clip pass their
        // repeat points.
        Steady(60);
        // The counter covers this thread only, so tests running in parallel on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steady(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(row.centeredObject);
    }

    // ---- grid ----

    [Theory]
    [InlineData(GridArrangement.Rows, 3, false, "0,0 110,0 220,0 0,-55")]
    [InlineData(GridArrangement.Columns, 3, false, "0,0 0,-55 0,-110 110,0")]
    [InlineData(GridArrangement.Rows, 0, true, "-165,0 -55,0 55,0 165,0")]
    [InlineData(GridArrangement.Rows, 2, true, "-55,27.5 55,27.5 -55,-27.5 55,-27.5")]
    public void The_grid_lays_out_its_active_children_in_cells(GridArrangement arrangement, int perLine, bool centered, string expected)
    {
        using var w = NewWorld();
        // Cells are 110 apart across and 55 down, size plus spacing. Four centred children in one
        // unlimited line (`maxPerLine` of 0) start at -1.5 * 110 = -165; two by two they sit at 55
        // and 27.5 to either side.
        var grid = new GameObject("grid").AddComponent<UIGrid>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        grid.arrangement = arrangement;
        grid.maxPerLine = perLine;
        grid.centered = centered;
        var children = new List<Transform>();
        for (int i = 0; i < 5; i++)
        {
            var c = new GameObject($"c{i}", grid.transform).transform;
            // The far-off position shows which children were placed, and Z 3 shows that the grid
            // changes only X and Y.
            c.localPosition = new Vector3(999, 999, 3);
            children.Add(c);
        }
        // A hidden child takes no cell and is not moved, so four cells are expected for five
        // children.
        children[2].gameObject.SetActive(false);
        w.Frame(Dt); // lays out on start

        var active = children.Where(c => c.gameObject.activeSelf).ToList();
        var cells = expected.Split(' ').Select(s => s.Split(',').Select(float.Parse).ToArray()).ToList();
        for (int i = 0; i < cells.Count; i++)
            Assert.Equal(new Vector3(cells[i][0], cells[i][1], 3), active[i].localPosition);
        Assert.Equal(new Vector3(999, 999, 3), children[2].localPosition);

        // A child shown in place of another takes over its cell.
        children[3].gameObject.SetActive(false);
        children[2].gameObject.SetActive(true);
        // The change of children is followed by an explicit `Reposition`, which takes effect at
        // once. The third child gets the third cell and the fifth keeps the last one.
        grid.Reposition();
        Assert.Equal(new Vector3(cells[2][0], cells[2][1], 3), children[2].localPosition);
        Assert.Equal(new Vector3(cells[3][0], cells[3][1], 3), children[4].localPosition);
    }

    // ---- carousel ----

    private static UICenterOnChild MakeCarousel(out List<Transform> items)
    {
        var row = new GameObject("row").AddComponent<UICenterOnChild>();
        row.spacing = 300f;
        items = new List<Transform>();
        for (int i = 0; i < 5; i++) items.Add(new GameObject($"item{i}", row.transform).transform);
        return row;
    }

    [Theory]
    [InlineData(-400f, 1)]
    [InlineData(-500f, 2)]
    [InlineData(-100f, 0)]
    [InlineData(300f, 0)]   // past the first item: back to it
    [InlineData(-5000f, 4)] // past the last item: back to it
    public void After_a_drag_the_carousel_centres_on_the_nearest_child(float drag, int expected)
    {
        // The item nearest the centre on release wins: a drag of -400 is 1.33 spacings and picks
        // item 1, while -500 is 1.67 and picks item 2.
        using var w = NewWorld();
        var row = MakeCarousel(out var items);
        var centred = new List<Transform>();
        // Subscribed before the first frame, so the single entry expected later shows that neither
        // the starting position nor items passed on the way raise the event. Coming back to item 0
        // does raise it.
        row.onCenter += centred.Add;
        Pointer(w, Vector2.Zero, false);
        Pointer(w, Vector2.Zero, true);
        for (int i = 1; i <= 4; i++) Pointer(w, new Vector2(drag * i / 4f, 0f), true);
        Assert.True(row.isDragging);
        // The row can be pulled half a spacing beyond either end: 150 past the first item, and
        // 1200 + 150 = 1350 the other way. A drag of -5000 stops there.
        Assert.Equal(Math.Clamp(drag, -1350f, 150f), row.DistanceFromCenter(items[0]), 2); // the row follows the finger
        Pointer(w, new Vector2(drag, 0f), false);
        for (int i = 0; i < 60; i++) Pointer(w, new Vector2(drag, 0f), false);

        Assert.Same(items[expected], row.centeredObject);
        Assert.Equal(new[] { items[expected] }, centred);
        for (int i = 0; i < items.Count; i++)
            Assert.Equal((i - expected) * 300f, row.DistanceFromCenter(items[i]), 2);
    }

    /// <summary>
    /// Hidden items are left out of the spacing, so items 0, 2, 3 and 4 stand at 0, 300, 600 and
    /// 900. That puts item 3 at 600 from item 0, not 900.
    /// </summary>
    [Fact]
    public void The_carousel_centres_on_a_child_when_asked_even_while_paused()
    {
        using var w = NewWorld();
        w.Time.timeScale = 0f;
        var row = MakeCarousel(out var items);
        items[1].gameObject.SetActive(false); // hidden items leave no gap
        // An immediate centring is in place without a frame. The later call without it glides
        // there over several frames, and does so although the time scale is 0.
        row.CenterOn(items[3], immediate: true);
        Assert.Equal(0f, row.DistanceFromCenter(items[3]), 3);
        Assert.Equal(-300f, row.DistanceFromCenter(items[2]), 3);

        row.CenterOn(items[0]);
        Run(w, 60);
        Assert.Same(items[0], row.centeredObject);
        Assert.Equal(0f, row.DistanceFromCenter(items[0]), 3);
        Assert.Equal(600f, row.DistanceFromCenter(items[3]), 3);
        // A hidden item has no place in the row, so asking for it is an error rather than a silent
        // no-op.
        Assert.Throws<ArgumentException>(() => row.CenterOn(items[1]));
    }

    /// <summary>
    /// The button owns the press, so dragging 400 sideways leaves the row still. Back over the
    /// button the same press can still click it.
    /// </summary>
    [Fact]
    public void A_press_on_another_button_over_the_row_does_not_scroll_it()
    {
        using var w = NewWorld();
        var row = MakeCarousel(out var items);
        var (_, buys) = MakeButton("buy");
        Pointer(w, Vector2.Zero, true);
        Pointer(w, new Vector2(-400f, 0f), true);
        Assert.False(row.isDragging);
        Assert.Equal(0f, row.DistanceFromCenter(items[0]));
        Pointer(w, Vector2.Zero, true);
        Pointer(w, Vector2.Zero, false);
        Assert.Equal(1, buys());
    }

    // ---- line ----

    private sealed class LineCanvas : ICanvas
    {
        public readonly List<(Vector2 a, Vector2 b, float thickness, Color color)> lines = new();
        public void Line(Vector2 a, Vector2 b, float thickness, Color color) => lines.Add((a, b, thickness, color));
        public void Circle(Vector2 center, float radius, Color color) { }
        public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color) { }
        public void Rect(Vector2 center, Vector2 size, float rotationDegrees, Color color) { }
        public void RoundedRect(Vector2 center, Vector2 size, float roundness, Color color) { }
        public void RectOutline(Vector2 center, Vector2 size, float thickness, Color color) { }
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void Polygon(ReadOnlySpan<Vector2> points, Color color) { }
        public void VerticalGradient(Vector2 center, Vector2 size, Color top, Color bottom) { }
        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center) { }
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
    }

    [Fact]
    public void The_line_joins_its_two_points_where_its_object_places_them()
    {
        using var w = NewWorld();
        var hud = new GameObject("hud");
        hud.transform.localPosition = new Vector3(100, 50, 0);
        hud.transform.localScale = new Vector3(2, 2, 1);
        var line = new GameObject("line", hud.transform).AddComponent<UILine>();
        // The points are local to the object. Scaled by 2 and moved by (100, 50), (0, 0) lands on
        // (100, 50) and (10, -5) on (120, 40). The thickness of 4 is not scaled.
        line.SetPoints(new Vector2(0, 0), new Vector2(10, -5));
        line.thickness = 4f;
        Assert.Equal(RenderSpace.Interface, line.space);

        var canvas = new LineCanvas();
        line.Draw(canvas);
        Assert.Equal((new Vector2(100, 50), new Vector2(120, 40), 4f, Color.white), Assert.Single(canvas.lines));
        // A clear line must not be drawn at all: the second `Draw` leaves the list at one entry.
        line.color = Color.clear;
        line.Draw(canvas);
        Assert.Single(canvas.lines);
    }

    // ---- clips ----

    private static (ClipAnimator animator, Transform board, List<string> events) MakeOpeningPanel(World w)
    {
        var panel = new GameObject("panel");
        var backdrop = panel.AddComponent<UIImage>();
        backdrop.color = Color.black;
        var board = new GameObject("Board", new GameObject("Frame", panel.transform).transform).transform;
        var animator = panel.AddComponent<ClipAnimator>();
        // The later event is added first on purpose of the check: events must fire by their time,
        // not in the order they were added.
        animator.AddClip(new UIClip("open")
            .Alpha("", 0f, 0f).Alpha("", 0.1f, 0.6f)
            .Scale("Frame/Board", 0f, Vector3.Zero).Scale("Frame/Board", 0.2f, Vector3.One)
            .Event(0.3f, "OnOpened").Event(0.1f, "half"));
        animator.AddClip(new UIClip("close").Scale("Frame/Board", 0f, Vector3.One).Scale("Frame/Board", 0.1f, Vector3.Zero));
        var events = new List<string>();
        animator.onEvent += e => events.Add($"{e}@{w.Time.frameCount}");
        return (animator, board, events);
    }

    [Fact]
    public void A_clip_moves_its_tracks_and_fires_each_event_once_at_its_time()
    {
        using var w = NewWorld();
        w.Time.timeScale = 0f; // panels open on the pause screen too
        var (animator, board, events) = MakeOpeningPanel(w);
        // The clip writes its first keys at once, so the board is at zero before a frame has run.
        animator.Play("open");
        Assert.Equal(Vector3.Zero, board.localScale);

        // Six frames are 0.1 s: the board is half way to its key at 0.2 s, and the fade has
        // reached its last key.
        Run(w, 6);
        Assert.Equal(0.5f, board.localScale.X, 3);
        Assert.Equal(0.6f, animator.GetComponent<UIImage>()!.color.a, 3);
        Run(w, 6);
        Assert.Equal(Vector3.One, board.localScale);
        // At frame 12 the tracks are done, but the clip goes on to its last event at 0.3 s, frame
        // 18. Ending with the last key would lose "OnOpened".
        Assert.True(animator.isPlaying);
        Run(w, 20);
        Assert.False(animator.isPlaying);
        Assert.Equal(new[] { "half@6", "OnOpened@18" }, events);

        // Played again it starts over.
        animator.Play("open");
        // The second play starts after 32 frames, so its events fall at 32 + 6 = 38 and 32 + 18 =
        // 50.
        Run(w, 20);
        Assert.Equal(new[] { "half@6", "OnOpened@18", "half@38", "OnOpened@50" }, events);
    }

    [Fact]
    public void A_handler_that_plays_another_clip_ends_the_first_one_and_looping_clips_repeat_their_events()
    {
        using var w = NewWorld();
        var (animator, board, events) = MakeOpeningPanel(w);
        animator.onEvent += e =>
        {
            // Switching clips inside an event handler happens while the first clip is being
            // updated. That clip must stop there: going on would fire "OnOpened" and scale the
            // board back up to 1.
            if (e == "half") animator.Play("close");
        };
        animator.Play("open");
        Run(w, 30);
        Assert.Equal(new[] { "half@6" }, events);
        Assert.Equal(Vector3.Zero, board.localScale);

        var blink = new GameObject("blink").AddComponent<ClipAnimator>();
        // With a single event at 0.25 s, the explicit length of 0.5 s sets the loop. Events fall
        // in frames 15 and 45, and the next would be due in frame 75, after the run of 61.
        blink.AddClip(new UIClip("blink") { loop = true, length = 0.5f }.Event(0.25f, "on"));
        int ons = 0;
        blink.onEvent += _ => ons++;
        blink.Play("blink");
        Run(w, 61); // just past two loops
        Assert.Equal(2, ons);
        Assert.Throws<KeyNotFoundException>(() => blink.Play("missing"));
    }

    // ---- panels ----

    [Fact]
    public void A_panel_pops_in_on_real_time_and_a_second_show_keeps_its_real_size()
    {
        using var w = NewWorld();
        w.Time.timeScale = 0f;
        var go = new GameObject("pause");
        var backdrop = go.AddComponent<UIImage>();
        backdrop.color = new Color(0, 0, 0, 0.6f);
        var panel = go.AddComponent<UIPanel>();
        panel.scaleInDuration = 0.2f;
        panel.fadeInDuration = 0.2f;
        panel.Hide();
        Assert.False(panel.isShown);

        panel.Show();
        Assert.True(go.activeInHierarchy);
        // The entrance starts at 0.8 of the full size and alpha 0, set within `Show`, so the panel
        // does not flash at full size first.
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), go.transform.localScale);
        Assert.Equal(0f, backdrop.color.a);
        Run(w, 4);
        panel.Hide();
        panel.Show();
        // Both effects last 12 frames, counted from the second `Show`, and run although the time
        // scale is 0.
        Run(w, 12);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(0.6f, backdrop.color.a, 4);
    }
}
