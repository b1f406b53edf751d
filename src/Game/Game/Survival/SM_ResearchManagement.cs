using System.Collections;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Survival;

/// <summary>
/// The survival run's research values, which the camp's research rows set and the rest of the survival scene reads
/// (the craft's odds, the research time, the last soul day, the daily action-point bonus), and the queue of
/// research-completed toasts shown when the camp opens.
/// </summary>
public class SM_ResearchManagement : Component
{
    /// <summary>The day on which enemies stop dropping souls, at the start of every survival scene.</summary>
    public const int defaultLastDate = 31;

    public const int tiers = 5;

    /// <summary>Extra weight of each equipment tier (Common to Legendary) in a craft.</summary>
    public static int[] addEquipmentCraftChance = new int[tiers];

    /// <summary>The chance in percent that an equipment craft gives a second item.</summary>
    public static float bonusEquipmentCraftChance;

    /// <summary>Days added to (or taken from) every row's duration.</summary>
    public static int incrementResearchDate;

    /// <summary>The day on which enemies stop dropping souls (a research can raise it).</summary>
    public static int lastDate = defaultLastDate;

    /// <summary>Action points added to every finished day's reward.</summary>
    public static int incrementBonusActionPoint;

    /// <summary>
    /// The share the camp's health rows have added to the enemies' health, before the floor of the multiplier: the
    /// multiplier is 1 plus this share, and a row that levels after the floor counts from the true sum.
    /// </summary>
    public static float enemyHealthShare;

    /// <summary>The toasts waiting to be shown.</summary>
    public static readonly Queue<string> messageQueue = new();

    /// <summary>Back to the values of a fresh survival scene.</summary>
    public static void Initialization()
    {
        bonusEquipmentCraftChance = 0f;
        incrementResearchDate = 0;
        addEquipmentCraftChance = new int[tiers];
        lastDate = defaultLastDate;
        incrementBonusActionPoint = 0;
        enemyHealthShare = 0f;
    }

    /// <summary>A fresh survival scene: the values and the toasts left from an earlier one.</summary>
    public static void ResetForScene()
    {
        Initialization();
        messageQueue.Clear();
    }

    public static void AddMessage(string text) => messageQueue.Enqueue(text);

    public float messageDelay = 0.5f;
    public float offsetY = 50f;

    /// <summary>The toasts shown in this visit, in order (each stays until the camp unloads).</summary>
    public readonly List<ReserachCompleteMessage> messages = new();

    public bool displayMessage { get; private set; }

    /// <summary>Raised when a run of toasts starts (their sound).</summary>
    public event Action? toastsStarted;

    private readonly Stack<ReserachCompleteMessage> pool = new();
    private Routine? routine;

    /// <summary>The camp is shown: the queued toasts appear one after another.</summary>
    public void DisplayCompletePopup()
    {
        displayMessage = false;
        if (messageQueue.Count == 0)
            return;
        if (routine != null)
            StopRoutine(routine);
        routine = StartRoutine(CoDisplayMessage());
    }

    /// <summary>The camp unloads: what is queued is dropped and what is shown goes back to its pool.</summary>
    public void ClearPopup()
    {
        displayMessage = false;
        messageQueue.Clear();
        foreach (var m in messages)
        {
            m.Remove();
            pool.Push(m);
        }

        messages.Clear();
    }

    private IEnumerator CoDisplayMessage()
    {
        displayMessage = true;
        int index = 0;
        toastsStarted?.Invoke();
        while (messageQueue.Count > 0)
        {
            var toast = pool.Count > 0 ? pool.Pop() : new ReserachCompleteMessage();
            toast.Show(messageQueue.Dequeue(), index, -offsetY * index);
            messages.Add(toast);
            index++;
            yield return new WaitForSeconds(messageDelay);
        }

        displayMessage = false;
        routine = null;
    }
}

/// <summary>One research-completed toast: slides in from the right while it fades in, fades out two seconds later.</summary>
public sealed class ReserachCompleteMessage
{
    public const float slideDistance = 30f;
    public const float fadeTime = 0.25f;
    public const float hideAfter = 2f;

    public string text { get; private set; } = "";
    public int index { get; private set; }
    public float y { get; private set; }
    public bool shown { get; private set; }
    private float shownAt;

    public void Show(string text, int index, float y)
    {
        this.text = text;
        this.index = index;
        this.y = y;
        shown = true;
        shownAt = Engine.Timing.Time.TimeSinceStart;
    }

    private float age => Engine.Timing.Time.TimeSinceStart - shownAt;

    /// <summary>The toast's opacity now: in over a quarter second, out over one after two seconds.</summary>
    public float alpha
    {
        get
        {
            if (!shown)
                return 0f;
            float a = age;
            if (a < fadeTime)
                return a / fadeTime;
            if (a < hideAfter)
                return 1f;
            return Math.Max(0f, 1f - (a - hideAfter) / fadeTime);
        }
    }

    /// <summary>How far right of its place the toast still is.</summary>
    public float offsetX => shown ? slideDistance * Math.Max(0f, 1f - age / fadeTime) : 0f;

    public void Remove() => shown = false;
}
