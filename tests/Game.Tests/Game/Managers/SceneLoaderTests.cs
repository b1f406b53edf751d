/*
 * Tests the change of scene through SceneLoader: running tweens are stopped, the named scene is
 * loaded and one loader lives on across scenes. Each test registers its scenes by name and loads
 * MainMenu, whose builder adds the loader, before it calls the static ChangeScene.
 */
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Game.Managers;

public class SceneLoaderTests : HostedTest
{
    private static void addLoader() => new GameObject("SceneLoader").AddComponent<SceneLoader>();

    [Fact]
    public void Change_scene_kills_every_tween_without_completing_and_loads_the_scene()
    {
        Runtime.Scenes.Register("MainMenu", _ => addLoader());
        Runtime.Scenes.Register("BaseMode", _ => new GameObject("Board"));
        Host.LoadScene("MainMenu");
        var loader = SceneLoader.instance;

        float value = 0;
        int completed = 0;
        Runtime.Tweens.To(() => value, v => value = v, 1f, 1f).OnComplete(() => completed++);
        Host.Step();

        SceneLoader.ChangeScene("BaseMode");
        // Many frames pass, so a tween that outlived the change would have had time to finish and
        // raise the count.
        Host.Step(120);

        Assert.Equal(0, completed);
        Assert.Equal(0, Runtime.Tweens.ActiveCount);
        Assert.Equal("BaseMode", Runtime.Scenes.ActiveScene.Name);
        Assert.Same(loader, SceneLoader.instance);
        Assert.True(loader.IsAlive());
    }

    [Fact]
    public void The_loader_survives_scenes_and_the_copy_of_a_reloaded_scene_destroys_itself()
    {
        Runtime.Scenes.Register("MainMenu", _ => addLoader());
        Host.LoadScene("MainMenu");
        var first = SceneLoader.instance;

        SceneLoader.ChangeScene("MainMenu");
        Host.Step(2);

        Assert.Same(first, SceneLoader.instance);
        var all = new List<SceneLoader>();
        // Inactive objects are searched too, so a second loader that was merely switched off would
        // also fail the test.
        Runtime.Scenes.FindObjectsOfType(all, includeInactive: true);
        Assert.Single(all);
    }

    [Fact]
    public void An_unknown_scene_fails_before_any_tween_is_stopped()
    {
        Runtime.Scenes.Register("MainMenu", _ => addLoader());
        Host.LoadScene("MainMenu");
        float value = 0;
        Runtime.Tweens.To(() => value, v => value = v, 1f, 1f);

        Assert.Throws<ArgumentException>(() => SceneLoader.ChangeScene("NoSuchScene"));

        // The tween is still running, so the name must be checked before anything is stopped.
        Assert.Equal(1, Runtime.Tweens.ActiveCount);
        Assert.Equal("MainMenu", Runtime.Scenes.ActiveScene.Name);
    }
}
