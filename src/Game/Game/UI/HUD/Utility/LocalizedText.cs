using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD.Utility;

/// <summary>
/// Keeps a label showing the text of one key of the string tables in the selected locale: it redraws the label when
/// the locale changes, and when it is enabled again after a change made while it was away.
/// </summary>
public class LocalizedText : Component
{
    public Label label = null!;
    public Localization.TableCode table;
    public string key = "";

    private Action? changed;

    protected override void OnEnable()
    {
        changed ??= Refresh;
        Localization.localeChanged += changed;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (changed != null)
            Localization.localeChanged -= changed;
    }

    /// <summary>Draws the key's text in the selected locale.</summary>
    public void Refresh()
    {
        if (label == null || key.Length == 0)
            return;
        string text = Localization.GetLocalizedString((int)table, key);
        if (!string.Equals(label.Text, text, StringComparison.Ordinal))
            label.Text = text;
    }
}
