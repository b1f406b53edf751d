/*
 * Gives the shrine tests a running base-mode battle and ways to put shrines in it, click them and
 * look at the result. Place writes shrine ids into activation slots and has the service create
 * them; the typed variants build on it for one shipped shrine or for one made by Own. The other
 * helpers read the battle: live enemies, towers by tier and whether a picture is showing. The
 * service comes from the level that the base fixture has already started.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Data.Lab;
using Vantorra.Engine.Rendering;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Enemies;
using Vantorra.Game.Shrines;
using Vantorra.Game.Tests.Game.UI;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Shrines;

/// <summary>The base-mode battle with shrines put beside the board from given activation slots.</summary>
public abstract class ShrineFixture : BattleFixture
{
    protected ShrineFixture()
    {
        Service = ShrineManagement.instance!;
    }

    protected ShrineManagement Service { get; }

    /// <summary>The shipped shrine of the kind.</summary>
    protected static ScriptableShrine Shipped(ShrineKind kind)
    {
        foreach (var s in GameContent.Shared.Tables.shrineTable.shrines)
        {
            if (s.kind == kind)
                return s;
        }

        throw new InvalidOperationException($"the content has no {kind} shrine");
    }

    /// <summary>Puts the shrines of the slots beside the board, as a new level does.</summary>
    protected IReadOnlyList<ShrineObject> Place(params int[] slots)
    {
        var activation = new ShrineActivationData();
        for (int i = 0; i < slots.Length; i++)
            activation.activatedShrines[i] = slots[i];
        Service.CreateShrine(activation);
        Host.Step();
        return Service.shrines;
    }

    protected T Place<T>(ShrineKind kind) where T : ShrineObject => (T)Place(Shipped(kind).id)[0];

    /// <summary>Uses a table of its own (designer values the shipped shrines do not have).</summary>
    protected T PlaceOwn<T>(ScriptableShrine asset) where T : ShrineObject
    {
        // The table stays on the service, so a record of this shrine loaded later finds its id
        // there too.
        Service.shrineTable = new ShrineTable { shrines = new[] { asset } };
        return (T)Place(asset.id)[0];
    }

    /// <summary>A click on the shrine's top picture with the mouse.</summary>
    protected void Click(ShrineObject shrine)
    {
        Vector2 at = Camera.Main!.WorldToScreenPoint(shrine.topSprite!.Transform.Position2D);
        // The pointer gets a step of its own before the press; with two after the press and two
        // after the release, a click lets five steps of game time pass.
        Mouse.MouseMove(at);
        Host.Step();
        Mouse.MouseDown(at);
        Host.Step(2);
        Mouse.MouseUp();
        Host.Step(2);
    }

    protected List<EnemyController> Enemies()
    {
        var all = new List<EnemyController>();
        Runtime.Scenes.FindObjectsOfType(all);
        // Dead and inactive enemies are dropped, and the list is a snapshot that later spawns do
        // not join.
        all.RemoveAll(e => e.isDead || !e.GameObject.ActiveInHierarchy);
        return all;
    }

    protected static bool Shown(SpriteRenderer? r) => r != null && r.GameObject.ActiveInHierarchy;

    protected static bool Shown(Engine.Scenes.GameObject? go) => go != null && go.ActiveInHierarchy;

    protected int TowerCount(Tier tier)
    {
        int n = 0;
        for (int x = 0; x < Grid.dimensions.x; x++)
        {
            for (int y = 0; y < Grid.dimensions.y; y++)
            {
                if (TowerAt(x, y) is { } t && t.towerGrade == tier)
                    n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Values left null stay unset, and the shrine then uses its own, as the curse does with its
    /// share of 0.2.
    /// </summary>
    protected static ScriptableShrine Own(ShrineKind kind, int id = 90, int? maxCount = null, int? count = null, int? decrementXP = null, int? percent = null)
        => new ScriptableShrine
        {
            id = id, kind = kind, topSprite = "shrines/curse/top", bottomSprite = "shrines/curse/bottom", blueElixirPrice = 1, redElixirPrice = 1,
            maxCount = maxCount, count = count, decrementXP = decrementXP, percent = percent,
        };
}
