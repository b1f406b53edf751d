using System.Numerics;
using Vantorra.Data;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD.Utility;

/// <summary>
/// The modal notice of the save problems (<see cref="SaveNotices"/>): it shows the oldest waiting notice over
/// everything else of its scene until the player confirms it, then the next one. The game goes on underneath.
/// </summary>
public sealed class SaveNoticePanel : Component
{
    /// <summary>Sorting order of its canvas: above every menu and battle canvas.</summary>
    public const int SORTING_ORDER = 40;

    public Canvas canvas = null!;
    public Label header = null!;
    public Label body = null!;

    /// <summary>The notice on screen, or none.</summary>
    public SaveNotice? shown { get; private set; }

    /// <summary>Builds the panel on its own canvas, hidden until a notice waits.</summary>
    public static SaveNoticePanel Build()
    {
        var canvas = W.Canvas("SaveNotice", SORTING_ORDER);
        var panel = canvas.GameObject.AddComponent<SaveNoticePanel>();
        panel.canvas = canvas;
        // A veil over the whole screen keeps the clicks off what lies under the notice.
        W.Panel("Veil", canvas.Transform, Vector2.Zero, new Vector2(4000, 4000), new Color(0, 0, 0, 0.55f));
        W.Window("Box", canvas.Transform, Vector2.Zero, new Vector2(820, 380));
        panel.header = W.Label("Header", canvas.Transform, new Vector2(0, 130), new Vector2(780, 50), "", 30);
        panel.body = W.Label("Body", canvas.Transform, new Vector2(0, 10), new Vector2(760, 190), "", 20);
        panel.body.Wrap = true;
        W.Button("SaveNoticeConfirm", canvas.Transform, new Vector2(0, -135), new Vector2(220, 60),
            Localization.GetLocalizedString((int)Localization.TableCode.UI, "UI_Common_Confirm"), panel.Confirm);
        canvas.Enabled = false;
        return panel;
    }

    protected override void Update()
    {
        if (shown == null && SaveNotices.PendingCount > 0 && SaveNotices.TryTake(out var next))
            show(next);
    }

    /// <summary>Closes the notice; the next waiting one shows on the next frame.</summary>
    public void Confirm()
    {
        shown = null;
        canvas.Enabled = false;
    }

    private void show(SaveNotice notice)
    {
        shown = notice;
        header.Text = notice.header;
        body.Text = notice.content;
        canvas.Enabled = true;
    }
}
