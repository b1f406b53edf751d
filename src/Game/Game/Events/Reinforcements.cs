using System.Globalization;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.AutoSave;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.UI;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Events;

/// <summary>Adds stacks to the reinforcement of its id: a lasting buff on every field tower and on towers built later.</summary>
public class ReinforcementEvent : SecondPassEvent
{
    /// <summary>Cards with the same reinforcement id feed one slot.</summary>
    public int reinforcementId { get; init; }

    public int incrementStack { get; init; } = 1;

    /// <summary>The buff the reinforcement keeps on the towers; it must stack.</summary>
    public ScriptableBuff _buff { get; init; } = null!;

    public override void OnEffect(EventEffectController controller, OpenedEventCard self, Vector2 effectPosition)
        => ReinforcementManagement.RaiseChangeStack(this, incrementStack);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (_buff == null)
            validation.Error(this, "a reinforcement card needs the buff it stacks", "$._buff");
        else if (!_buff.IsEffectStacekd)
            validation.Error(this, "the reinforcement's buff must stack (IsEffectStacekd), or the towers could carry only one stack", "$._buff");
    }
}

/// <summary>One reinforcement: the card that made it (its buff and icon) and its stack count.</summary>
public sealed class ReinforcementSlot
{
    internal ReinforcementSlot(ReinforcementEvent card, int stack)
    {
        _event = card;
        this.stack = stack;
        isDirty = true;
    }

    public ReinforcementEvent _event { get; }

    public int stack { get; internal set; }

    /// <summary>The towers do not carry this count yet.</summary>
    public bool isDirty { get; internal set; }

    internal Image? icon;
    internal Label? countLabel;

    /// <summary>The holder carries the slot's buff at exactly the slot's count.</summary>
    public void ApplyEffect(BuffableEntity holder)
    {
        ScriptableBuff buff = _event._buff;
        TimedBuff? held = holder.GetTimedBuff(buff.buffID);
        if (held == null)
        {
            holder.AddBuff(buff.InitializeBuff(holder.GameObject, null));
            held = holder.GetTimedBuff(buff.buffID);
        }

        if (held != null && stack != held.effectStacks)
            held.IncreaseStack(stack - held.effectStacks);
    }
}

/// <summary>
/// The run's reinforcements: one slot per reinforcement id, shown as a row of icons with their counts, each keeping
/// its buff on every tower of the main grid at the slot's count, towers built later included. Saved and restored
/// with the run.
/// </summary>
public class ReinforcementManagement : Component
{
    /// <summary>The row's origin; none in a scene without the screens (the slots then have no icons).</summary>
    public RectTransform? datumPoint;
    public float space = 32f;

    public readonly List<ReinforcementSlot> m_Slots = new();

    private static event Action<ReinforcementEvent, int>? changeStack;

    private Action<ReinforcementEvent, int>? change;
    private Action? update;
    private Action<AutoSaveManager>? saving;
    private Action<List<AS_ReinforcementInfo>>? loading;
    private Action<Tower>? built;
    private GameUI? ui;

    /// <summary>Forgets the holders' subscriptions (tests; the game's holder unsubscribes itself).</summary>
    public static void ResetForTests() => changeStack = null;

    /// <summary>A reinforcement card took effect (or a saved slot comes back).</summary>
    public static void RaiseChangeStack(ReinforcementEvent card, int increment) => changeStack?.Invoke(card, increment);

    protected override void OnEnable()
    {
        change = ChangeStack;
        update = UpdateSlots;
        saving = AutoSaveCallback;
        loading = restore;
        changeStack += change;
        EventEffectController.updateEffects += update;
        AutoSaveManager.reinforcementSaving += saving;
        AutoSaveManager.reinforcementsLoading += loading;
    }

    protected override void OnDisable()
    {
        changeStack -= change;
        EventEffectController.updateEffects -= update;
        AutoSaveManager.reinforcementSaving -= saving;
        AutoSaveManager.reinforcementsLoading -= loading;
    }

    protected override void Start()
    {
        ui = GameUI.instanceExists ? GameUI.instance : null;
        if (ui != null)
        {
            built = BuildTower;
            ui.buildTower += built;
        }
    }

    protected override void OnDestroy()
    {
        if (ui != null)
            ui.buildTower -= built;
    }

    public void ChangeStack(ReinforcementEvent card, int increment)
    {
        ArgumentNullException.ThrowIfNull(card);
        foreach (ReinforcementSlot slot in m_Slots)
        {
            if (slot._event.reinforcementId == card.reinforcementId)
            {
                slot.stack += increment;
                slot.isDirty = true;
                return;
            }
        }

        m_Slots.Add(new ReinforcementSlot(card, increment));
    }

    public void UpdateSlots()
    {
        for (int i = m_Slots.Count - 1; i >= 0; i--)
        {
            ReinforcementSlot slot = m_Slots[i];
            if (slot.stack <= 0)
            {
                int buffId = slot._event._buff.buffID;
                sweepField(h => h.RemoveBuff(buffId));
                if (slot.icon != null)
                    Destroy(slot.icon.GameObject);
                m_Slots.RemoveAt(i);
            }
            else if (slot.isDirty)
            {
                sweepField(slot.ApplyEffect);
                slot.isDirty = false;
            }
        }

        layout();
    }

    /// <summary>A new tower gets every slot at once, at its full count.</summary>
    public void BuildTower(Tower tower)
    {
        if (holderOf(tower) is not { } holder)
            return;
        foreach (ReinforcementSlot slot in m_Slots)
        {
            if (slot.stack > 0)
                slot.ApplyEffect(holder);
        }
    }

    public void AutoSaveCallback(AutoSaveManager save)
    {
        var records = new List<(int id, int stack)>(m_Slots.Count);
        foreach (ReinforcementSlot slot in m_Slots)
            records.Add((slot._event.id, slot.stack));
        save.ReinforcementEventSave(records);
    }

    // A continued run: every saved slot comes back with its count and reaches the restored towers.
    private void restore(List<AS_ReinforcementInfo> records)
    {
        EventLibrary? library = GameContent.Current?.eventLibrary;
        foreach (AS_ReinforcementInfo record in records)
        {
            if (library?.GetEvent(record.id) is ReinforcementEvent card)
                ChangeStack(card, record.stack);
            else
                Engine.Diagnostics.Log.Error($"The saved run names reinforcement card {record.id.ToString(CultureInfo.InvariantCulture)}, which the event library has not got (or is no reinforcement card); that reinforcement is not restored.");
        }

        UpdateSlots();
    }

    private static BuffableEntity? holderOf(Tower tower) => tower.towerLevel?.affector.buffableEntity;

    private static void sweepField(Action<BuffableEntity> step)
    {
        if (TowerManagement.GetGrid() is not { } grid)
            return;
        foreach (var tower in grid.Towers())
        {
            if (holderOf(tower) is { } holder)
                step(holder);
        }
    }

    private void layout()
    {
        if (datumPoint == null)
            return;
        for (int i = 0; i < m_Slots.Count; i++)
        {
            ReinforcementSlot slot = m_Slots[i];
            if (slot.icon == null)
            {
                var rt = new GameObject("Reinforcement", datumPoint.Transform).AddComponent<RectTransform>();
                rt.SizeDelta = new Vector2(28, 28);
                slot.icon = rt.GameObject.AddComponent<Image>();
                slot.icon.Sprite = ArtSprites.TryGet(slot._event.icon);
                slot.icon.RaycastTarget = false;
                var lrt = new GameObject("Count", rt.Transform).AddComponent<RectTransform>();
                lrt.SizeDelta = new Vector2(28, 16);
                lrt.AnchoredPosition = new Vector2(8, -10);
                slot.countLabel = UI.HUD.Utility.Widgets.Text(lrt, "", 14);
            }

            slot.icon.RectTransform.AnchoredPosition = new Vector2(i * space, 0);
            if (slot.countLabel != null)
                slot.countLabel.Text = slot.stack.ToString(CultureInfo.InvariantCulture);
        }
    }
}
