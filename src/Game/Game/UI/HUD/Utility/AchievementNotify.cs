/*
 * Plays achievement toasts one at a time on a single shared canvas group. EnqueueNotify formats
 * the text, queues it and starts coDisplay only when no routine runs; a running coDisplay drains
 * the queue, so it also picks up toasts added meanwhile. Its fades go through place, which
 * measures from originPos, so that position has to be recorded before the first move. OnDisable
 * stops the routine and sets enableRoutine again, while entries still queued stay there until a
 * later EnqueueNotify starts a new routine.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Achievements;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD.Utility;

/// <summary>One queued toast: the achievement's icon and its text for the reached level.</summary>
public readonly record struct AchievementNotifyFactor(string icon, string description);

/// <summary>
/// The toast of a reached achievement level: it rises in while fading in, holds, sinks out while fading out, and the
/// next queued toast follows a moment later. Toasts queue without limit and show one after another.
/// </summary>
public class AchievementNotify : Component
{
    public CanvasGroup m_CanvasGroup = null!;
    public Image? achieveIcon;
    public Label? description;
    public RectTransform rectTransform = null!;
    public float fadeDuration = 0.25f;
    public float displayDuration = 0.8f;
    public float waitDuration = 0.15f;
    public float displayOffset = 30f;

    public readonly Queue<AchievementNotifyFactor> notifyQueue = new Queue<AchievementNotifyFactor>();

    /// <summary>No display routine runs.</summary>
    public bool enableRoutine { get; private set; } = true;

    /// <summary>How many toasts were shown (each counted as it begins).</summary>
    public int shownCount { get; private set; }

    private Vector2 originPos;
    private bool originTaken;
    private Routine? routine;

    protected override void Awake() => takeOrigin();

    /// <summary>
    /// Records the resting position once. Awake and EnqueueNotify both call it, so whichever comes
    /// first wins; reading it again during a toast would take a shifted position as the origin.
    /// </summary>
    private void takeOrigin()
    {
        if (originTaken || rectTransform == null)
            return;
        originPos = rectTransform.AnchoredPosition;
        originTaken = true;
    }

    public void EnqueueNotify(Achievement achievement, int level)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        takeOrigin();
        // A level outside the list formats a goal of 0 instead of throwing: with three levels,
        // level 3 gives 0.
        float goal = level >= 0 && level < achievement.level.Count ? achievement.level[level].progressGoal : 0f;
        string text = string.Format(CultureInfo.InvariantCulture, Localization.GetLocalizedAchievementDesc(achievement.id), goal);
        notifyQueue.Enqueue(new AchievementNotifyFactor(achievement.achieveIcon, text));
        if (enableRoutine && IsActiveAndEnabled)
            routine = StartRoutine(coDisplay());
    }

    private IEnumerator coDisplay()
    {
        enableRoutine = false;
        while (notifyQueue.Count > 0)
        {
            reset();
            var factor = notifyQueue.Dequeue();
            shownCount++;
            if (achieveIcon != null)
                achieveIcon.Sprite = Widgets.Frame(factor.icon);
            if (description != null)
                description.Text = factor.description;
            // A fadeDuration of 0 skips the loop, so nothing is divided by zero; place(1f) after
            // it sets the exact end, which the frame steps may miss.
            for (float t = 0; t < fadeDuration; t += Engine.Timing.Time.DeltaTime)
            {
                place(Math.Clamp(t / fadeDuration, 0f, 1f));
                yield return null;
            }

            place(1f);
            yield return new WaitForSeconds(displayDuration);
            for (float t = 0; t < fadeDuration; t += Engine.Timing.Time.DeltaTime)
            {
                place(1f - Math.Clamp(t / fadeDuration, 0f, 1f));
                yield return null;
            }

            reset();
            // The pause only separates toasts; after the last one the routine ends at once.
            if (notifyQueue.Count > 0)
                yield return new WaitForSeconds(waitDuration);
        }

        enableRoutine = true;
        routine = null;
    }

    /// <summary>
    /// Maps one progress value to opacity and height: with displayOffset 30, t = 0.5 gives alpha
    /// 0.5 and 15 units above originPos.
    /// </summary>
    private void place(float t)
    {
        m_CanvasGroup.Alpha = t;
        rectTransform.AnchoredPosition = originPos + new Vector2(0, t * displayOffset);
    }

    private void reset() => place(0f);

    protected override void OnDisable()
    {
        if (routine != null)
            StopRoutine(routine);
        routine = null;
        enableRoutine = true;
    }
}
