/*
 * Boots the game headless on a copy of the shipped content, so that a test can damage files
 * without touching the real ones. xUnit builds the class anew for each test, so the constructor
 * makes a fresh copy every time; breakFile then edits it, host makes an engine with its own save
 * folder, and GameStartup.TryBoot does the start-up under test. The first test hands the folder
 * over as an argument, the second through the environment variable. Static state is reset before
 * and after, since the chosen folder and the managers outlive a single test.
 */
using Vantorra.Data;
using Vantorra.Engine;
using Vantorra.Engine.Content;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests;

/// <summary>Start-up on broken content: the error screen lists the errors and no battle starts.</summary>
public sealed class ContentStartupTests : IDisposable
{
    private readonly SaveFolder data = new SaveFolder();
    private readonly SaveFolder content = new SaveFolder();

    public ContentStartupTests()
    {
        // Must come before ContentFolder.Find: the chosen folder is static, and one left by an
        // earlier test would otherwise be taken as the source of the copy.
        GameStatics.ResetForTests();
        string source = ContentFolder.Find();
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so the file names in reported errors are the
            // same as for the shipped folder.
            string target = Path.Combine(content.Path, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Runs after the test method has returned, so the host from its using declaration is already
    /// disposed when the statics are reset and the folders go.
    /// </summary>
    public void Dispose()
    {
        GameStatics.ResetForTests();
        data.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Swaps a piece of text in one file of the copy. Every occurrence is replaced, so the text to
    /// find must be specific: "maxLevel": 3 would also match the start of "maxLevel": 30.
    /// </summary>
    private void breakFile(string file, string find, string replace)
    {
        string path = Path.Combine(content.Path, file);
        string text = File.ReadAllText(path);
        // Without this check, an edit to the shipped file could make the replacement do nothing,
        // and the test would then run on whole content.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
    }

    private HeadlessHost host() => new HeadlessHost(new RuntimeOptions { DataFolder = data.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false });

    [Fact]
    public void Broken_content_opens_the_error_screen_with_every_error_and_no_battle()
    {
        // Two different faults in two files: a number that is out of range here, and text in place
        // of a number below. Both must come back from a single boot, which shows that checking
        // goes on after the first error.
        breakFile("towers/kinds/penny-slinger.json", "\"maxLevel\": 3", "\"maxLevel\": -1");
        breakFile("data/lab.json", "\"requireGoldenElixir\": 1,", "\"requireGoldenElixir\": \"one\",");
        using var h = host();
        GameScenes.Register(h.Scenes);

        // Step: boot on the broken folder.
        bool booted = GameStartup.TryBoot(h.Runtime, out var errors, content.Path);
        // A failed boot is reported by the return value and the error list, not by an exception,
        // and it leaves no GameManager behind.
        Assert.False(booted);
        Assert.Null(GameManager.instance);
        Assert.Contains(errors, e => e.File == "towers/kinds/penny-slinger.json" && e.JsonPath == "$.components[2].maxLevel");
        Assert.Contains(errors, e => e.File == "data/lab.json" && e.JsonPath == "$.towerUpgradeTable[0].factors[0].requireGoldenElixir");
        Assert.Contains(h.Runtime.Logger.RecentEntries(), l => l.Message.Contains("towers/kinds/penny-slinger.json: $.components[2].maxLevel", StringComparison.Ordinal));

        // Step: open what the game opens instead of its first scene, and let it run.
        h.LoadScene(ContentErrorScreen.SCENE);
        h.Step(30);
        var texts = new List<string>();
        var roots = new List<GameObject>();
        h.Scenes.ActiveScene.GetRootObjects(roots);
        var labels = new List<Label>();
        foreach (var root in roots)
            root.GetComponentsInChildren(labels);
        foreach (var label in labels)
            texts.Add(label.Text);

        Assert.Contains(ContentErrorScreen.TITLE, texts);
        // All errors are shown in the text of one label, found by its object's name, so each
        // error's own text has to appear within it.
        string shown = labels.Find(l => l.GameObject.Name == "Errors")!.Text;
        foreach (var e in errors)
            Assert.Contains(e.ToString(), shown);
        Assert.Null(LevelManager.instance);
        Assert.DoesNotContain(roots, r => r.Name == "Level");

        // Step: a battle asked for by name on this folder refuses to build instead of playing stand-ins.
        ContentFolder.Use(content.Path);
        h.LoadScene(GameScenes.BASE_MODE);
        h.Step(30);
        // The refusal does not reach the caller as an exception; it shows only as a log entry,
        // which must name both the scene and the faulty value.
        Assert.Contains(h.Runtime.Logger.RecentEntries(), l => l.Message.Contains("building scene 'BaseMode'", StringComparison.Ordinal)
                                                               && l.Message.Contains("data/lab.json: $.towerUpgradeTable[0].factors[0].requireGoldenElixir", StringComparison.Ordinal));
        // Emptied so that the error screen's objects, collected earlier, cannot be mistaken for
        // parts of the battle scene.
        roots.Clear();
        h.Scenes.ActiveScene.GetRootObjects(roots);
        Assert.Empty(roots);
        Assert.Null(LevelManager.instance);
    }

    [Fact]
    public void Whole_content_boots_and_every_loader_reads_the_chosen_folder()
    {
        // A mark only this copy has: the first tower's name in the English table.
        breakFile("strings/en/Hero.json", "\"Hero_Name_0\": \"Penny Slinger\"", "\"Hero_Name_0\": \"Penny Slinger (copy)\"");
        using var h = host();
        GameScenes.Register(h.Scenes);
        // The setting a player or a tester uses: the game's own start-up finds the folder through it.
        Environment.SetEnvironmentVariable(ContentFolder.ENVIRONMENT_VARIABLE, content.Path);
        bool booted;
        IReadOnlyList<ContentError> errors;
        try
        {
            booted = GameStartup.TryBoot(h.Runtime, out errors);
        }
        finally
        {
            // The variable belongs to the whole process, so it is cleared even when the boot
            // throws; later tests would otherwise start on this copy.
            Environment.SetEnvironmentVariable(ContentFolder.ENVIRONMENT_VARIABLE, null);
        }

        Assert.True(booted, string.Join("\n", errors));
        // The variable is already cleared at this point, so Find can return the copy only because
        // the boot remembered its choice.
        Assert.Equal(Path.GetFullPath(content.Path), ContentFolder.Find());
        Assert.Equal(Path.GetFullPath(content.Path), GameContent.Current!.Root);
        Assert.StartsWith(Path.GetFullPath(content.Path), Vantorra.Game.VisualEffects.SpriteLibrary.Shared.ArtFolder, StringComparison.Ordinal);
        Assert.StartsWith(Path.GetFullPath(content.Path), Vantorra.Game.Audio.SoundLibrary.Shared.SoundsFolder!, StringComparison.Ordinal);
        Assert.Equal("Penny Slinger (copy)", Localization.GetLocalizedString((int)Localization.TableCode.Hero, "Hero_Name_0", Localization.LocalCode.en));
        // Same object, not just equal content: the manager uses the tables that were checked at
        // boot and does not load them a second time.
        Assert.Same(GameContent.Current.Tables, GameManager.instance!.dbReader);
    }
}
