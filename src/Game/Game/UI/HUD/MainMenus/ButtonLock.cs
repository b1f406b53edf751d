namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>One button of level selection: whether it can be pressed, and the unlock hint its lock badge shows.</summary>
public readonly record struct ButtonLock(bool interactable, string? badgeKey)
{
    public static readonly ButtonLock Open = new(true, null);

    /// <summary>A later button of a locked chain: not pressable, no badge.</summary>
    public static readonly ButtonLock Closed = new(false, null);

    public static ButtonLock Badge(string key) => new(false, key);
}
