using System.Numerics;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Text;
using Vantorra.Engine.UI;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The screen the game opens instead of its first scene when the content has errors: what is wrong, file by file
/// with the place in each, and a button to quit. Its texts are its own (the string tables may be what is broken),
/// and it draws no art.
/// </summary>
public static class ContentErrorScreen
{
    public const string SCENE = "ContentErrors";

    public const string TITLE = "The game's content has errors";

    public const string ADVICE = "No battle can start until they are mended. Fix the files below (each line gives the file, the place in it and what is wrong), or list them with --validate-content.";

    /// <summary>How many errors the screen lists; the rest are counted (the log and the console hold them all).</summary>
    public const int SHOWN = 14;

    private static IReadOnlyList<ContentError> errors = Array.Empty<ContentError>();

    /// <summary>The errors shown by the next build of the scene.</summary>
    public static IReadOnlyList<ContentError> Errors => errors;

    /// <summary>Forgets the errors shown (tests).</summary>
    public static void ResetForTests() => errors = Array.Empty<ContentError>();

    /// <summary>Registers the scene with the errors it shows.</summary>
    public static void Register(SceneManager scenes, IReadOnlyList<ContentError> list)
    {
        errors = list;
        if (!scenes.IsRegistered(SCENE))
            scenes.Register(SCENE, Build);
    }

    /// <summary>The lines the screen lists, in order.</summary>
    public static List<string> Lines(IReadOnlyList<ContentError> list)
    {
        var lines = new List<string>(Math.Min(list.Count, SHOWN) + 1);
        for (int i = 0; i < list.Count && i < SHOWN; i++)
            lines.Add(list[i].ToString());
        if (list.Count > SHOWN)
            lines.Add($"... and {list.Count - SHOWN} more.");
        return lines;
    }

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.08f, 0.05f, 0.06f);
        var canvas = W.Canvas("ContentErrorCanvas", 1);
        W.Panel("Backdrop", canvas.Transform, Vector2.Zero, new Vector2(1280, 720), new Color(0.1f, 0.06f, 0.07f, 1f));
        W.Label("Title", canvas.Transform, new Vector2(0, 300), new Vector2(1200, 56), TITLE, 40);
        W.Label("Advice", canvas.Transform, new Vector2(0, 246), new Vector2(1200, 44), ADVICE, 17);
        // One block, so that a long error wraps onto the lines below it; plain text, as errors may hold '<'.
        var list = W.Label("Errors", canvas.Transform, new Vector2(0, -30), new Vector2(1200, 500), string.Join("\n", Lines(errors)), 16);
        list.Alignment = TextAlignment.TopLeft;
        list.RichText = false;

        W.Button("QuitButton", canvas.Transform, new Vector2(0, -310), new Vector2(240, 56), "Quit", () => canvas.GameObject.Runtime.Platform.Quit());
    }
}
