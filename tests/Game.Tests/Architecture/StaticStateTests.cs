/*
 * Walks the static fields of the game and engine assemblies by reflection and compares them with
 * three hand-kept lists, so that static state cannot leak from one test into the next unnoticed.
 * One test goes from the code to the lists and reports fields nobody has accounted for; the other
 * goes from the lists to the code and reports entries whose field is gone. They meet on one text
 * form, the type's full name, a dot and the field name, compared ordinally, so an entry has to
 * match reflection's spelling exactly. No reset runs here: putting a field in a list is a promise
 * that its reset exists, not a proof of it.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vantorra.Game.Tests.Architecture;

/// <summary>
/// Every piece of static state of the game and engine assemblies is either put back by
/// <see cref="GameStatics.ResetForTests"/> or kept on purpose, and listed here with the reason; a new static field,
/// event or collection fails this test until it is given a reset (or a reason).
/// </summary>
public class StaticStateTests
{
    // Types whose every static field their own reset puts back, called from GameStatics.ResetForTests.
    private static readonly HashSet<string> resetWhole = new HashSet<string>(StringComparer.Ordinal)
    {
        "Vantorra.Game.Managers.GameMaster",
        "Vantorra.Game.AutoSave.AutoSaveManager",
        "Vantorra.Game.Survival.SM_ResearchManagement",
        "Vantorra.Game.Survival.Frenzy",
        "Vantorra.Game.Survival.Hunger",
    };

    // Reset by GameStatics.ResetForTests (directly or through the reset it calls).
    private static readonly HashSet<string> reset = new HashSet<string>(StringComparer.Ordinal)
    {
        "Vantorra.Core.Utility.Fader.fadeIn", "Vantorra.Core.Utility.Fader.fadeOut",
        "Vantorra.Core.Utility.Singleton`1.registered",
        "Vantorra.Game.UI.HUD.MainMenus.ElixirEvents.changeBlueElixir", "Vantorra.Game.UI.HUD.MainMenus.ElixirEvents.changeRedElixir", "Vantorra.Game.UI.HUD.MainMenus.ElixirEvents.changeGoldenElixir",
        "Vantorra.Data.EWData.requestURL",
        "Vantorra.Game.Items.DropCurrency.inFlight",
        "Vantorra.Game.Survival.SM_ResearchManagement.lastDate",
        "Vantorra.Game.Survival.Camp.MH_Craft.crafted", "Vantorra.Game.Survival.Camp.CampGauges.bound",
        "Vantorra.Data.Gift.localize", "Vantorra.Data.Gift.receiver", "Vantorra.Data.TooltipData.localize",
        "Vantorra.Data.SaveNotices.pending", "Vantorra.Data.SaveNotices.posted",
        "Vantorra.Engine.Rendering.Camera.PreCulling", "Vantorra.Engine.Rendering.ParticleSystem.seedCounter",
        "Vantorra.Game.Achievements.AchievementManager.achievementUnlocked",
        "Vantorra.Game.Achievements.SurvivedDaysAchievement.reachedDay",
        "Vantorra.Game.Items.DropManager.goldDropped", "Vantorra.Game.Items.DropManager.soulDropped",
        "Vantorra.Game.Items.InventoryManger.addItem", "Vantorra.Game.Items.InventoryManger.dropItem",
        "Vantorra.Game.UI.HUD.TreasureLoader.lockTreasure",
        "Vantorra.Game.Events.EventEffectController.updateEffects", "Vantorra.Game.Events.ReinforcementManagement.changeStack",
        "Vantorra.Game.Managers.LevelOption.event_AssignmentBadEvent", "Vantorra.Game.Managers.LevelOption.event_AddableEventCount",
        "Vantorra.Game.Managers.Localization.switching", "Vantorra.Game.Managers.Localization.m_Locale",
        "Vantorra.Game.Managers.Localization.service", "Vantorra.Game.Managers.Localization.<routineHost>k__BackingField",
        "Vantorra.Game.Managers.Localization.localeChanged",
        "Vantorra.Game.Miscellaneous.DataGather.factors",
        "Vantorra.Game.Projectiles.TranquilStepProjectile.goldDropped",
        "Vantorra.Game.UI.HUD.MainMenus.ElixirWallet.balanceChanged",
        "Vantorra.Game.Utility.CameraUitility.instance",
        "Vantorra.Game.VisualEffects.ArtSprites.reported",
        "Vantorra.Data.ContentFolder.chosen", "Vantorra.Game.UI.HUD.ContentErrorScreen.errors",
        "Vantorra.Game.UI.HUD.Utility.Widgets.plate",
        "Vantorra.Game.Actors.Skills.Helpers.EnemySkillCasts.counts",
        "Vantorra.Game.Shrines.ShrineManagement.autoSaveCallback", "Vantorra.Game.Shrines.ShrineManagement.loadShrines",
        "Vantorra.Core.Utility.BattleRoom.<targetFinders>k__BackingField", "Vantorra.Core.Utility.BattleRoom.<enemies>k__BackingField",
    };

    // Kept on purpose, with the reason.
    private static readonly Dictionary<string, string> kept = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Vantorra.Core.Utility.NumberText.texts"] = "a table of number texts, the same for every test",
        ["Vantorra.Core.Utility.SingletonRegistry.clears"] = "the list of singleton types, which only grows",
        ["Vantorra.Game.VisualEffects.SpriteLibrary.shared"] = "a cache of the shipped art, the same for every test",
        ["Vantorra.Game.Audio.SoundLibrary.shared"] = "a cache of the shipped sounds, the same for every test",
        ["Vantorra.Game.Projectiles.ElectroHarpoonProjectile.ropeTexture"] = "the harpoon rope's drawn texture, the same for every harpoon and test",
        ["Vantorra.Game.VisualEffects.ManaBurnLaser.beamTexture"] = "the mana-burn beam's drawn texture, the same for every beam and test",
        ["Vantorra.Game.Actors.Skills.Helpers.SkillQuery.scratch"] = "a per-thread scratch list of the area queries, emptied after each query",
        ["Vantorra.Game.ContentChecks.GameContent.<Current>k__BackingField"] = "the checked shipped content, the same for every test; content of another folder is dropped with the run state",
        ["Vantorra.Game.ContentChecks.TemplateFieldCheck.cache"] = "descriptions of types, the same for every test",
        ["Vantorra.Game.Projectiles.TargetQuery.scratch"] = "a scratch list, empty between calls",
        ["Vantorra.Game.Projectiles.TargetQuery.query"] = "a per-thread count of area queries, only compared for equality with the marks it left",
        ["Vantorra.Game.Actors.Skills.Helpers.EnemySkillAgent.makingSpare"] = "a per-thread flag, set only while a spare agent is made and cleared after it",
        ["Vantorra.Game.Projectiles.BaseProjectile.outInScene"] = "a scratch list, empty between calls",
        ["Vantorra.Game.Actors.Skills.Helpers.SkillQuery.scratch"] = "a scratch list, empty between calls",
        ["Vantorra.Engine.Runtime.current"] = "the running engine; each one clears itself when disposed",
        ["Vantorra.Engine.Scenes.EngineObject.nextId"] = "object numbers, only compared for identity",
        ["Vantorra.Engine.Audio.AudioClip.nextId"] = "clip numbers, only compared for identity",
        ["Vantorra.Engine.Rendering.Texture.nextId"] = "texture numbers, only compared for identity",
        ["Vantorra.Engine.Text.Font.defaultFont"] = "the built-in font, made once",
        ["Vantorra.Engine.Text.RichText.colorStack"] = "a scratch stack, empty between calls",
        ["Vantorra.Engine.Text.RichText.sizeStack"] = "a scratch stack, empty between calls",
        ["Vantorra.Engine.UI.ExecuteEvents.scratch"] = "a scratch list, empty between calls",
        ["Vantorra.Engine.Events.ListenerList`2.snapshots"] = "per-thread spare copies of the listeners for raises, cleared after each raise",
        ["Vantorra.Engine.Events.ActionListenerList.snapshots"] = "per-thread spare copies of the listeners for raises, cleared after each raise",
        ["Vantorra.Engine.Content.TypeModel.cache"] = "descriptions of types, the same for every test",
        ["Vantorra.Engine.Scenes.ComponentTypeInfo.cache"] = "descriptions of types, the same for every test",
        ["Vantorra.Engine.Routines.DelayedCallScheduler.methods"] = "methods found by name, the same for every test",
        ["Vantorra.Engine.Diagnostics.Log.fallback"] = "the log used when no engine runs",
        ["Vantorra.Engine.UI.InterfaceSystem.canvasEdits"] = "a change counter, only compared for change",
        ["Vantorra.Engine.Scenes.Transform.HierarchyVersion"] = "a change counter, only compared for change",
        ["Vantorra.Engine.Scenes.GameObject.ActivityVersion"] = "a change counter, only compared for change",
    };

    /// <summary>
    /// Gathers the unlisted fields of both assemblies before it asserts, so one failing run names
    /// them all instead of stopping at the first.
    /// </summary>
    [Fact]
    public void Every_static_field_event_and_collection_is_reset_or_kept_with_a_reason()
    {
        var unknown = new List<string>();
        // One known type stands for each assembly. The entries under Vantorra.Core and
        // Vantorra.Data have to be found in these two as well, since the test below looks nowhere
        // else.
        foreach (var assembly in new[] { typeof(GameStatics).Assembly, typeof(Vantorra.Engine.Runtime).Assembly })
        {
            // GetTypes also returns private and nested types. A nested type has a plus sign before
            // its own name in FullName, and an entry for one must be written that way.
            foreach (var type in assembly.GetTypes())
            {
                // Closure classes and the like hold static fields for cached lambdas that no
                // source line declares, so nobody could list them sensibly. Only the type is
                // tested for the attribute: the backing field of a static auto-property sits in an
                // ordinary type and still counts, which is why names such as
                // <routineHost>k__BackingField are listed.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.IsEnum)
                    continue;
                // NonPublic is needed for more than private fields: a field-like event keeps its
                // delegate in a private static field of the same name, and that field is how
                // events get into this check. DeclaredOnly ties each field to the type that
                // declares it.
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Constants have to be dropped here, because a const field is literal but not
                    // init-only, and isState would take it for a field that can change.
                    if (field.IsLiteral || !isState(field))
                        continue;
                    // For a generic type FullName carries the number of type parameters, so the
                    // field registered of Singleton<T> becomes
                    // Vantorra.Core.Utility.Singleton`1.registered, one entry for all its closed
                    // forms.
                    string name = $"{type.FullName}.{field.Name}";
                    // A type in resetWhole passes by its name alone. A field added to GameMaster
                    // is therefore not reported here, and whoever adds it must extend that type's
                    // own reset. The other two lists are matched field by field.
                    if (!resetWhole.Contains(type.FullName!) && !reset.Contains(name) && !kept.ContainsKey(name))
                        unknown.Add(name);
                }
            }
        }

        Assert.True(unknown.Count == 0,
            "Static state that no reset covers: " + string.Join(", ", unknown)
            + ". Give each a reset called from GameStatics.ResetForTests (or EngineStatics) and list it here, or list it as kept with the reason.");
    }

    /// <summary>
    /// Keeps the lists honest after a rename or a removal: a renamed field fails both tests, here
    /// under its old name and above under its new one, provided it counts as state and its type is
    /// not in resetWhole.
    /// </summary>
    [Fact]
    public void Every_listed_name_still_exists()
    {
        // Holds every static field without asking isState, constants and generated types included,
        // because the only question here is whether the name exists.
        var all = new HashSet<string>(StringComparer.Ordinal);
        foreach (var assembly in new[] { typeof(GameStatics).Assembly, typeof(Vantorra.Engine.Runtime).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                // The flags and the name format must stay the same as in the test above. If the
                // two differed, an entry that satisfies one test could be reported by the other.
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    all.Add($"{type.FullName}.{field.Name}");
            }
        }

        var gone = new List<string>();
        // Only the keys of kept are compared; the reasons are there for the reader.
        foreach (var n in reset.Concat(kept.Keys))
        {
            if (!all.Contains(n))
                gone.Add(n);
        }

        Assert.True(gone.Count == 0, "Listed but no longer there: " + string.Join(", ", gone));
    }

    // A field that can change: not read-only, or a read-only collection (its contents change).
    private static bool isState(FieldInfo field)
    {
        // Any field that can be assigned again counts, whatever its type: a counter, a cached
        // object or an event's delegate.
        if (!field.IsInitOnly)
            return true;
        Type t = field.FieldType;
        // From here on the field is read-only, and its declared type decides, not the object it
        // holds. A static readonly HashSet<string> is state, since items can be added to it. A
        // string is enumerable too, as a sequence of characters, so it has to be excluded by name,
        // and arrays are left out in the same way. A read-only object that is not enumerable is
        // not counted.
        return !t.IsArray && t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t) && !isImmutableView(t);
    }

    /// <summary>
    /// Compares the open generic type, so a field declared as IReadOnlyList&lt;int&gt; matches
    /// while one declared as List&lt;int&gt; does not. IsGenericType has to come first, because
    /// GetGenericTypeDefinition throws on a type that is not generic. Other read-only interfaces,
    /// IReadOnlyDictionary for one, are not recognised and count as state.
    /// </summary>
    private static bool isImmutableView(Type t)
        => t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(IReadOnlyList<>) || t.GetGenericTypeDefinition() == typeof(IReadOnlyCollection<>));
}
