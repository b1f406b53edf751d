using System.Globalization;

namespace Vantorra.Data;

/// <summary>A one-off reward; <see cref="savedRecord"/> gifts are recorded as received so they are given once.</summary>
public abstract class Gift
{
    public int id { get; init; }

    public bool savedRecord { get; init; }

    public string header { get; init; } = "";

    public string contents { get; init; } = "";

    public string subContents { get; init; } = "";

    /// <summary>Looks a key of the "UI" text table up; set by the localisation. Without it the key itself is shown.</summary>
    public static Func<string, string>? localize;

    public string GetLocalizedName() => text("UI_Gift_Title_");

    public string GetLocalizedDesc() => text("UI_Gift_Desc_");

    public string GetLocalizedSubDesc() => text("UI_Gift_SubDesc_");

    /// <summary>Who pays and records the gifts earned; the game manager sets itself while it lives.</summary>
    public static IGiftReceiver? receiver;

    public abstract void OnEarnGift();

    /// <summary>The receiver of an earned gift; a gift earned without one is a fault of the caller.</summary>
    protected static IGiftReceiver Receiver => receiver ?? throw new InvalidOperationException(
        $"A gift was earned with no {nameof(IGiftReceiver)}: earn gifts while the game manager lives.");

    private string text(string prefix)
    {
        string key = prefix + id.ToString(CultureInfo.InvariantCulture);
        return localize?.Invoke(key) ?? key;
    }
}
