/*
 * Hides a label through its colour's alpha, keeping red, green and blue.
 */
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI.HUD.MainMenus;

internal static class LabelVisibility
{
    public static void Visible(this Label label, bool visible) => label.Color = label.Color with { A = visible ? 1f : 0f };
}
