/*
 * Builds small HUD components in code, drives them with clicks and clock steps, and reads back
 * their public state. The helpers put together what the components need: button makes a widget
 * under a parent of its own, card makes a CardFlip with a visual and two canvases, and makePopup
 * serves as the template DialogSystem calls. Time moves on through Host, so the animated tests
 * start an effect, step past its length and then assert. Where a component has to see its fields
 * on activation, the object is created inactive, filled in and then switched on.
 */
using System.Numerics;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Achievements;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Tests.Game.UI.HUD.Utility;

/// <summary>The shared buttons, the card flip, the per-call popups and the achievement toast.</summary>
public sealed class SharedButtonsTests : HostedTest
{
    private static Button button(string name) => Widgets.Button(name, new GameObject(name + " parent").AddComponent<RectTransform>().Transform, Vector2.Zero, new Vector2(80, 40), "", () => { });

    [Fact]
    public void A_cover_shows_exactly_while_its_button_is_off()
    {
        var b = button("Covered");
        var cover = b.GameObject.AddComponent<CoverButton>();
        cover.m_Button = b;
        cover.disableImage = Widgets.Panel("Cover", b.Transform, Vector2.Zero, new Vector2(80, 40), Engine.Mathematics.Color.Black);
        // Interactable drives both sides at once, so the button and its cover must come out
        // opposite after each call.
        cover.Interactable(false);
        Assert.False(b.Interactable);
        Assert.True(cover.disableImage.Visible);
        cover.Interactable(true);
        Assert.True(b.Interactable);
        Assert.False(cover.disableImage.Visible);
        // Asking for the image alone must not touch the button: it stays interactable, unlike
        // after Interactable(false).
        cover.SetEnabledDisableImage(true);
        Assert.True(b.Interactable);
    }

    [Fact]
    public void A_slot_button_calls_back_with_its_slot_when_each_bounce_ends()
    {
        var b = button("Slot");
        var slot = b.GameObject.AddComponent<SlotButton>();
        var calls = new List<(int slot, double at)>();
        // The callback stores the slot it was given, so the later check proves that 3 travels
        // through both bounces.
        slot.SetupSlotButton(3, s => calls.Add((s, Runtime.Clock.UnscaledTime)));
        b.Click();
        Host.StepSeconds(0.1);
        // Only 0.1 s has passed since the click, so an empty list shows the callback waits for the
        // bounce instead of firing on the click.
        Assert.Empty(calls);
        b.Click(); // a second click during the bounce starts a bounce of its own
        Host.StepSeconds(0.35);
        // The first bounce has had 0.45 s and the second 0.35 s, so both are over. A single call
        // here would mean the second click was swallowed or had replaced the first bounce.
        Assert.Equal(2, calls.Count);
        Assert.All(calls, c => Assert.Equal(3, c.slot));
        // Overlapping bounces must not add up: the scale has to return to exactly one.
        Assert.Equal(Vector3.One, slot.Transform.LocalScale);

        // Created inactive so that enableInitialize is already false when the SlotButton first
        // becomes active. The click then has 0.4 s, longer than the bounces above needed, and
        // still reaches no callback.
        var quiet = new GameObject("Quiet", active: false);
        quiet.AddComponent<RectTransform>();
        var qb = quiet.AddComponent<Button>();
        var q = quiet.AddComponent<SlotButton>();
        q.enableInitialize = false;
        quiet.SetActive(true);
        int heard = 0;
        q.SetupSlotButton(1, _ => heard++);
        qb.Click();
        Host.StepSeconds(0.4);
        Assert.Equal(0, heard);
    }

    private CardFlip card(bool initFace)
    {
        // The object stays inactive until initFace, the visual and both canvases are set, because
        // the starting face is applied without any further call from the test.
        var go = new GameObject("Card", active: false);
        go.AddComponent<RectTransform>();
        var flip = go.AddComponent<CardFlip>();
        flip.initFace = initFace;
        flip.visualRect = new GameObject("Visual", go.Transform).Transform;
        flip.frontCanvas = Widgets.Canvas("Front", 1, go.Transform);
        flip.backCanvas = Widgets.Canvas("Back", 1, go.Transform);
        go.SetActive(true);
        return flip;
    }

    [Fact]
    public void A_face_down_card_turns_ten_degrees_a_step_swaps_faces_at_the_quarter_and_turns_once()
    {
        var flip = card(initFace: false);
        Assert.False(flip.frontCanvas!.Enabled);
        Assert.True(flip.backCanvas!.Enabled);
        flip.PlayFlip();
        var angles = new List<float>();
        // Both flags start at the opposite of what is expected, so an angle that is never sampled
        // fails the test instead of passing unnoticed.
        bool frontAt80 = true, frontAt90 = false;
        // Samples before each step and records an angle only when it changes, so frames without a
        // turn do no harm. 0 to 180 in tens gives 19 entries; the limit of 40 frames ends the loop
        // if the card stalls.
        for (int i = 0; i < 40 && angles.Count < 19; i++)
        {
            float y = flip.visualRect!.LocalEulerAngles.Y;
            if (angles.Count == 0 || angles[^1] != y)
            {
                angles.Add(y);
                if (y == 80) frontAt80 = flip.frontCanvas.Enabled;
                if (y == 90) frontAt90 = flip.frontCanvas.Enabled;
            }

            Host.Step();
        }

        Assert.Equal(Enumerable.Range(0, 19).Select(i => i * 10f), angles);
        // The swap belongs to the 90 degree step itself: at 80 the front is still hidden, at 90 it
        // is already shown.
        Assert.False(frontAt80);
        Assert.True(frontAt90);
        Host.Step(3);
        Assert.True(flip.faceUp);
        flip.PlayFlip(); // without a reset: nothing
        Host.Step(3);
        Assert.Equal(180f, flip.visualRect!.LocalEulerAngles.Y);
        Assert.True(flip.faceUp);

        flip.ResetFace();
        Assert.False(flip.faceUp);
        Assert.Equal(0f, flip.visualRect.LocalEulerAngles.Y);
        // ResetFace has made the card ready again, so this second flip does start, and five steps
        // leave it partway round.
        flip.PlayFlip();
        Host.Step(5);
        flip.SetFace(true); // during the turn: stops it and shows the front at once
        Host.Step(5);
        // SetFace(true) rests the visual at -180, while a finished flip rests at 180. The further
        // five steps prove that the stopped turn does not go on to overwrite the angle.
        Assert.Equal((true, -180f), (flip.faceUp, flip.visualRect.LocalEulerAngles.Y));
        Assert.True(flip.frontCanvas.Enabled);
        Assert.False(flip.backCanvas.Enabled);
    }

    /// <summary>
    /// Serves as the popup factory: each call builds a fresh canvas, blocker and panel under the
    /// given parent, which is why two shown popups share no objects.
    /// </summary>
    private static Popup makePopup(Transform parent)
    {
        var canvas = Widgets.Canvas("Popup", 5, parent);
        var blocker = Widgets.Button("PopupBlocker", canvas.Transform, Vector2.Zero, new Vector2(1280, 720), "", () => { });
        var panel = Widgets.Element("Panel", canvas.Transform, Vector2.Zero, new Vector2(300, 200));
        var popup = canvas.GameObject.AddComponent<Popup>();
        popup.m_Canvas = canvas;
        popup.blockrayCast = blocker;
        popup.tooltipRect = panel;
        popup.popupCanvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
        popup.headerLabel = Widgets.Label("Header", panel.Transform, Vector2.Zero, new Vector2(200, 30), "");
        // Wires the blocker to this popup's own HidePopup, so clicking it closes the popup it
        // belongs to.
        blocker.AddListener(popup.HidePopup);
        return popup;
    }

    [Fact]
    public void Each_popup_is_its_own_copy_and_hiding_the_top_one_runs_only_its_callback()
    {
        var dialogs = Widgets.Canvas("Dialogs", 30).GameObject.AddComponent<DialogSystem>();
        // The template has to be in place before the static ShowPopup calls below, which build
        // their popups from it.
        dialogs.popup01Template = makePopup;
        var closed = new List<string>();
        var first = DialogSystem.ShowPopup(null, "First", "a", "", () => closed.Add("first"))!;
        var second = DialogSystem.ShowPopup(null, "Second", "b", "", () => closed.Add("second"))!;
        Assert.NotSame(first, second);
        Assert.Equal(("First", "Second"), (first.headerLabel!.Text, second.headerLabel!.Text));
        // Lets the opening finish, since the blocker is checked for being interactable before it
        // is clicked.
        Host.StepSeconds(0.3);
        Assert.True(second.blockrayCast.IsInteractable());
        second.blockrayCast.Click();
        Assert.Equal(new[] { "second" }, closed);
        // Hiding a popup that is already closing must not run its callback a second time; the list
        // keeps its single entry.
        second.HidePopup();
        Assert.Equal(new[] { "second" }, closed);
        Host.StepSeconds(0.3);
        // The callback ran at once, but the object goes only after the closing time. Either a null
        // reference or a destroyed object counts as gone.
        Assert.True(second.GameObject == null || second.GameObject.IsDestroyed);
        Assert.True(first.onShow);
    }

    [Fact]
    public void Three_reached_levels_show_three_toasts_one_after_another()
    {
        var go = new GameObject("Toast");
        var rt = go.AddComponent<RectTransform>();
        var toast = go.AddComponent<AchievementNotify>();
        toast.m_CanvasGroup = go.AddComponent<CanvasGroup>();
        toast.rectTransform = rt;
        var achievement = new KillUnitAchievement { id = 0, level = new[] { new AchievementLevel { progressGoal = 10 }, new AchievementLevel { progressGoal = 50 }, new AchievementLevel { progressGoal = 200 } } };
        // All three levels are queued before any frame runs, so the toasts have to wait for each
        // other.
        for (int level = 0; level < 3; level++)
            toast.EnqueueNotify(achievement, level);

        var starts = new List<double>();
        int seen = 0;
        float highest = 0;
        // At 60 frames a second this covers 6 s, more than the 4.35 s that three toasts of 1.45 s
        // take.
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            // A start is noted on the frame where the count changes. If two toasts began together,
            // the list would hold fewer than three times.
            if (toast.shownCount != seen)
            {
                seen = toast.shownCount;
                starts.Add(Runtime.Clock.Time);
            }

            highest = Math.Max(highest, rt.AnchoredPosition.Y);
            Host.Step();
        }

        Assert.Equal(3, starts.Count);
        // 0.25 s in, 0.8 s held, 0.25 s out and 0.15 s between: 1.45 s apart.
        Assert.InRange(starts[1] - starts[0], 1.42, 1.48);
        Assert.InRange(starts[2] - starts[1], 1.42, 1.48);
        // The peak is tracked over the whole run because the toast has left again by the end; it
        // is compared to one decimal place.
        Assert.Equal(30f, highest, 1);
        Assert.True(toast.enableRoutine);
        Assert.Equal(0f, toast.m_CanvasGroup.Alpha);
    }
}
