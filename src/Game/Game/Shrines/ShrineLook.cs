/*
 * Builds the scene object for one shrine out of child pictures, glows, a trigger box and the
 * component that carries the kind's behaviour. Make assembles the parts common to all kinds, calls
 * addKind for the component and its own content, then fills the shared ShrineObject fields and
 * activates the object. It fits the shrineFactory of ShrineManagement, which afterwards sets the
 * position and calls Initalize or OverwriteShrine, so a shrine straight from Make has no run state
 * yet. All child offsets are local to the shrine and move with it.
 */
using System.Numerics;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Audio;
using Vantorra.Game.Items;
using Vantorra.Game.UI;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Shrines;

/// <summary>
/// Makes the field object of a shrine: its two pictures over a spent picture, the waiting glow and the two active
/// glows, the tap target, the touch sound and the kind's effects, with the kind's component set up from the asset.
/// The effect templates and each kind's content (the Stone drop table, the Oblivion debuff) are content paths,
/// resolved and checked when the content loads.
/// </summary>
public sealed class ShrineLook
{
    public const string BURST_FX = "shrines/effects/burst";
    public const string FIRE_FX = "shrines/effects/fire";
    public const string SLASH_FX = "shrines/effects/slash";
    public const string HEALTH_PACK = "shrines/effects/health-pack";
    public const string SPENT_PICTURE = "shrines/spent";
    public const string TOUCH_SOUND = GameSounds.REWARD;

    /// <summary>The fixed content paths every shrine field needs.</summary>
    public static readonly string[] Templates = { BURST_FX, FIRE_FX, SLASH_FX, HEALTH_PACK };

    private readonly ContentDatabase content;
    private readonly Transform parent;

    /// <summary>
    /// Both arguments are refused when null here, so a wiring mistake shows at construction and not
    /// at the first Make.
    /// </summary>
    public ShrineLook(ContentDatabase content, Transform parent)
    {
        this.content = content ?? throw new ArgumentNullException(nameof(content));
        this.parent = parent ?? throw new ArgumentNullException(nameof(parent));
    }

    /// <summary>The pooled templates the shrines take copies of, for the scene's warm-up.</summary>
    public IEnumerable<Template?> PooledTemplates()
    {
        // The lookups are lazy: each path is resolved only as the caller enumerates. A new effect
        // path must also be added to Templates, or it is left out of this sequence.
        foreach (string path in Templates)
            yield return content.GetTemplate(path);
    }

    /// <summary>The field object of a shrine of the asset's kind, not yet set up (the caller places it and calls Initalize).</summary>
    public ShrineObject Make(ScriptableShrine asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        // The object starts inactive and is switched on only after its parts are attached and its
        // fields set, so the shrine does not go live half built.
        var go = new GameObject($"Shrine {asset.id} ({asset.kind})", parent, active: false) { Tag = IInteractableObject.TAG };
        var box = go.AddComponent<BoxCollider>();
        // With the offset below, the box covers x from -0.45 to 0.45 and y from 0.35 - 0.75 = -0.4
        // to 0.35 + 0.75 = 1.1, which takes in the centres of the base and the top picture.
        box.Size = new Vector2(0.9f, 1.5f);
        box.Offset = new Vector2(0f, 0.35f);
        box.IsTrigger = true;

        SpriteRenderer bottom = picture(go, "Bottom", asset.bottomSprite, new Vector2(0f, 0f), 6);
        SpriteRenderer spent = picture(go, "Spent", SPENT_PICTURE, new Vector2(0f, 0.55f), 7);
        // The spent and top pictures share sorting order 7 and nearly the same place, so the spent
        // one starts hidden.
        spent.GameObject.SetActive(false);
        SpriteRenderer top = picture(go, "Top", asset.topSprite, new Vector2(0f, 0.75f), 7);
        // Only the waiting glow starts visible; the two active glows start hidden, which matches a
        // shrine that has not woken.
        GameObject waitGlow = glow(go, "Wait glow", new Vector2(0f, 0.75f), 0.9f, new Color(0.55f, 0.75f, 1f, 0.45f), true);
        GameObject activeTop = glow(go, "Active glow", new Vector2(0f, 0.75f), 1.2f, new Color(1f, 0.85f, 0.35f, 0.75f), false);
        GameObject activeBottom = glow(go, "Active base glow", new Vector2(0f, -0.05f), 1.1f, new Color(1f, 0.7f, 0.25f, 0.5f), false);

        // Each kind comes back as its base type, so the fields every shrine shares are filled once
        // below, whatever the kind.
        ShrineObject shrine = addKind(go, asset);
        shrine.topSprite = top;
        shrine.buttomSprite = bottom;
        shrine.disableSprite = spent;
        shrine._collider = box;
        shrine._audioSource = EngineAudioSource.Effects(go, TOUCH_SOUND, 0.7f);
        shrine.burstEffect = content.GetTemplate(BURST_FX);
        shrine.waitTopEffect = waitGlow;
        shrine.activateTopEffect = activeTop;
        shrine.activateBottomEffect = activeBottom;
        go.SetActive(true);
        return shrine;
    }

    /// <summary>
    /// Attaches the kind's component and hands it what needs the content database or a child
    /// object. Designer numbers are not set here: a kind such as KnowledgeShrine reads them from
    /// the asset in its Initalize.
    /// </summary>
    private ShrineObject addKind(GameObject go, ScriptableShrine asset)
    {
        switch (asset.kind)
        {
            case ShrineKind.Abundance:
                return go.AddComponent<AbundanceShrineObject>();
            case ShrineKind.Curse:
            {
                var curse = go.AddComponent<CurseShrine>();
                curse.slashFXTemplate = content.GetTemplate(SLASH_FX);
                curse.curseFX = glow(go, "Curse glow", new Vector2(0f, 0.55f), 1.3f, new Color(0.65f, 0.25f, 0.9f, 0.7f), false);
                return curse;
            }

            case ShrineKind.Fire:
            {
                var fire = go.AddComponent<FireShrine>();
                fire.fireFX = content.GetTemplate(FIRE_FX);
                return fire;
            }

            case ShrineKind.Gem:
            {
                var gem = go.AddComponent<GemShrine>();
                // The label is a child of its own, so GemShrine can hide the count without hiding
                // the shrine. It gets no text here, because GemShrine writes it whenever it shows
                // the count.
                var label = new GameObject("Kill count", go.Transform);
                label.Transform.LocalPosition = new Vector3(0f, 1.45f, 0f);
                var text = label.AddComponent<TextRenderer>();
                text.FontSize = 0.32f;
                text.SortingOrder = 9;
                gem.killCountLabel = text;
                return gem;
            }

            case ShrineKind.Health:
            {
                var health = go.AddComponent<HealthShrineObject>();
                health.projectileTemplate = content.GetTemplate(HEALTH_PACK);
                return health;
            }

            case ShrineKind.Hunter:
                return go.AddComponent<HunterShrineObject>();
            case ShrineKind.Knowledge:
                return go.AddComponent<KnowledgeShrine>();
            case ShrineKind.Oblivion:
            {
                var oblivion = go.AddComponent<OblivionShrineObject>();
                // The path is nullable in the data, but ScriptableShrine.ValuesOf lists it as
                // needed for Oblivion, and this lookup relies on that.
                oblivion.debuff = content.Get<ScriptableBuff>(asset.debuff!);
                // Replaces the component's default mask of all layers, so its circle query is
                // limited to the enemy layers.
                oblivion.enemyMask = Miscellaneous.PhysicsLayers.ENEMY_MASK;
                return oblivion;
            }

            case ShrineKind.Stone:
            {
                var stone = go.AddComponent<StoneShrine>();
                stone.droptable = content.Get<DropTable>(asset.dropTable!);
                return stone;
            }

            case ShrineKind.Beast:
                return go.AddComponent<BeastShrine>();
            case ShrineKind.Blessing:
                return go.AddComponent<BlessingShrine>();
            case ShrineKind.Solar:
                return go.AddComponent<SolarShrineObject>();
            case ShrineKind.Vampiric:
            {
                var vampiric = go.AddComponent<VampiricShrine>();
                vampiric.projectileTemplate = content.GetTemplate(HEALTH_PACK);
                vampiric.curseFX = glow(go, "Curse glow", new Vector2(0f, 0.55f), 1.3f, new Color(0.85f, 0.15f, 0.25f, 0.6f), false);
                return vampiric;
            }

            default:
                // Every current ShrineKind has a case above; a kind added to the enum without one
                // ends here instead of giving a shrine without behaviour.
                throw new InvalidOperationException($"Shrine {asset.id} has the kind {asset.kind}, which has no field object.");
        }
    }

    /// <summary>
    /// Each picture gets its own child object, so it can be placed and hidden apart from the
    /// others. Orders 6 and 7 put the pictures above the glows at 5, and the Gem label at 9 above
    /// both.
    /// </summary>
    private static SpriteRenderer picture(GameObject owner, string name, string path, Vector2 at, int order)
    {
        var go = new GameObject(name, owner.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = ArtSprites.TryGet(path);
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// All glows use the same soft dot and differ only in place, scale, tint and whether they start
    /// visible.
    /// </summary>
    private static GameObject glow(GameObject owner, string name, Vector2 at, float size, Color color, bool shown)
    {
        var go = new GameObject(name, owner.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(size, size, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Whole(ProceduralTextures.SoftDot("shrine-glow", 64), 64);
        r.Color = color;
        r.SortingOrder = 5;
        go.SetActive(shown);
        return go;
    }
}
