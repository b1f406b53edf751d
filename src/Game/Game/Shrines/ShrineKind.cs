namespace Vantorra.Game.Shrines;

/// <summary>The thirteen kinds of shrine; the kind decides the trigger, the touch and the effect.</summary>
public enum ShrineKind
{
    Abundance,
    Curse,
    Fire,
    Gem,
    Health,
    Hunter,
    Knowledge,
    Oblivion,
    Stone,
    Beast,
    Blessing,
    Solar,
    Vampiric,
}
