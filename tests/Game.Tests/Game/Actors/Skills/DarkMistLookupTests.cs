using Vantorra.Core.Utility;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// The skills that feed on the dark mist find it in a real battle: every level effect of the base-mode scene that
/// is a dark mist is one the skills can see, so Gloom and Stealth never go quiet on a level that has the mist.
/// </summary>
public sealed class DarkMistLookupTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public DarkMistLookupTests() => GameStatics.ResetForTests();

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetForTests();
    }

    [Fact]
    public void Every_dark_mist_of_the_stygian_battle_is_one_the_mist_skills_find()
    {
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Stygian;
        host.LoadScene("BaseModeTest", scene => BaseModeScene.Build(scene, new BattleSceneOptions { autoplay = true }));
        host.StepSeconds(1);
        var holder = FinderObject.instance!.LevelEffects;
        Assert.NotNull(holder);
        var all = new List<Component>();
        holder!.GameObject.GetComponentsInChildren(all);
        var mists = all.Where(c => c.GetType().Name.Contains("DarkMist", StringComparison.Ordinal)).ToList();
        Assert.All(mists, m => Assert.IsAssignableFrom<IDarkMist>(m));
        if (mists.Count > 0)
            Assert.Same(mists[0], DarkMist.Find());
    }
}
