using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.UI;
using Vantorra.Game.Audio;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Items;

/// <summary>
/// The battle scene's inventories: routes every new item to the equipment or treasure inventory, flies dropped
/// pick-ups to the right button, and opens and closes the two panels. An item is in its inventory, and every add
/// event raised, before its pick-up starts to fly.
/// </summary>
public class InventoryManger : Singleton<InventoryManger>
{
    public TreasureInventory? tressureInventory;
    public EquimentInventory? equipmentInvetory;
    public InventoryButton? tressureButton;
    public InventoryButton? equipmentButton;

    /// <summary>Where pick-ups fly in the world when a button has no place on a canvas (a scene without an interface).</summary>
    public Vector2 fallbackTarget = new Vector2(6f, -3f);

    public IAudioSource? audioSource;
    public string? openSFX;
    public string? closeSFX;

    /// <summary>Raised to put an item into the inventories (a purchase); reaches the manager while it is enabled.</summary>
    public static event Action<ScriptableItem>? addItem;

    /// <summary>Raised with each new item pick-up; the manager adds its item, then flies it.</summary>
    public static event Action<DropItem>? dropItem;

    /// <summary>Whether an enabled manager is listening for pick-ups.</summary>
    public static bool listening => dropItem != null;

    public static void RaiseAddItem(ScriptableItem item) => addItem?.Invoke(item);

    /// <summary>Forgets every listener of the two events (tests).</summary>
    public static void ResetForTests()
    {
        addItem = null;
        dropItem = null;
    }

    public static void RaiseDropItem(DropItem pickUp) => dropItem?.Invoke(pickUp);

    private LevelManager? level;

    protected override void OnEnable()
    {
        addItem += AddItem;
        dropItem += DropItem;
    }

    protected override void OnDisable()
    {
        addItem -= AddItem;
        dropItem -= DropItem;
    }

    // The level is made after the battle screen: its flow is followed from the first frame on.
    protected override void Start()
    {
        if (!LevelManager.instanceExists)
            return;
        level = LevelManager.instance!;
        level.preLoadMode += UnloadInventory;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (level != null)
            level.preLoadMode -= UnloadInventory;
    }

    /// <summary>A treasure goes to the treasure inventory, anything else to the equipment inventory; a closed panel's button shows its notice.</summary>
    public void AddItem(ScriptableItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        bool treasure = item.type == ItemType.Tressure;
        Inventory? target = treasure ? tressureInventory : equipmentInvetory;
        if (target == null)
            throw new InvalidOperationException($"{item} has no inventory to go to; the scene's inventory manager lacks its {(treasure ? "treasure" : "equipment")} inventory.");
        target.AddItem(item);
        if (!target.isOpen)
            (treasure ? tressureButton : equipmentButton)?.DisplayNotice();
    }

    /// <summary>Adds the pick-up's item, then flies the pick-up to its button, which punches on arrival.</summary>
    public void DropItem(DropItem pickUp)
    {
        ArgumentNullException.ThrowIfNull(pickUp);
        if (pickUp.item == null)
            throw new ArgumentException("The pick-up carries no item.", nameof(pickUp));
        AddItem(pickUp.item);
        InventoryButton? button = pickUp.item.type == ItemType.Tressure ? tressureButton : equipmentButton;
        pickUp.OnDrop(button != null ? button.WorldPosition(fallbackTarget) : fallbackTarget, button?.punchScale);
    }

    public void TryOpenTressureInventory() => toggle(tressureInventory, tressureButton);

    public void TryOpenEquipmentInventory() => toggle(equipmentInvetory, equipmentButton);

    /// <summary>Closes whichever panel is open, without sound.</summary>
    public void TryAllClosed()
    {
        close(tressureInventory, tressureButton);
        close(equipmentInvetory, equipmentButton);
    }

    public void UnloadInventory(LevelFlowState state) => TryAllClosed();

    private void toggle(Inventory? inventory, InventoryButton? button)
    {
        if (inventory == null)
            return;
        string? clip;
        if (inventory.isOpen)
        {
            close(inventory, button);
            clip = closeSFX;
        }
        else
        {
            TryAllClosed();
            inventory.DisplayEnabled(true);
            button?.Open();
            clip = openSFX;
        }

        if (clip != null)
            audioSource?.PlayOneShot(clip);
    }

    private static void close(Inventory? inventory, InventoryButton? button)
    {
        if (inventory == null || !inventory.isOpen)
            return;
        inventory.DisplayEnabled(false);
        button?.Close();
    }
}

/// <summary>The button of an inventory: a border while its panel is open, a notice dot for news while it is closed.</summary>
public class InventoryButton : Component
{
    public Image? m_Image;
    public Image? borderImage;
    public Image? noticeImage;

    private float punch = -1f;
    public const float PUNCH_DURATION = 0.3f;

    protected override void Start() => Close();

    public void Close()
    {
        if (borderImage != null) borderImage.Enabled = false;
    }

    public void Open()
    {
        if (borderImage != null) borderImage.Enabled = true;
        if (noticeImage != null) noticeImage.Enabled = false;
    }

    public void DisplayNotice()
    {
        if (noticeImage != null) noticeImage.Enabled = true;
    }

    public bool noticeShown => noticeImage != null && noticeImage.Enabled;

    /// <summary>A short elastic punch of the button's scale; back to 1 when done.</summary>
    public void PlayPunchScale() => punch = 0f;

    /// <summary><see cref="PlayPunchScale"/> as one delegate made once (pick-ups call it back on arrival).</summary>
    public Action punchScale => punchAction ??= PlayPunchScale;

    private Action? punchAction;

    /// <summary>The button's place in the world (the target of pick-ups), or the fallback without a canvas.</summary>
    public Vector2 WorldPosition(Vector2 fallback)
    {
        RectTransform? rect = GameObject.GetComponent<RectTransform>();
        Canvas? canvas = GameObject.GetComponentInParent<Canvas>();
        Camera? camera = Camera.Main;
        if (rect == null || canvas == null || camera == null)
            return fallback;
        Vector2 screen = canvas.RootCanvas.CanvasToScreen(rect.CanvasBounds.Center);
        return camera.ScreenToWorldPoint(screen);
    }

    protected override void Update()
    {
        if (punch < 0f)
            return;
        punch += Time.UnscaledDeltaTime;
        if (punch >= PUNCH_DURATION)
        {
            punch = -1f;
            Transform.LocalScale = Vector3.One;
            return;
        }

        float k = punch / PUNCH_DURATION;
        float s = 1f + 0.15f * MathF.Sin(k * MathF.PI * 10f * 0.5f) * (1f - k);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
