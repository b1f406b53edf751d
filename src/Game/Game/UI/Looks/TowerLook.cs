using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Audio;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.VisualEffects;

using Vantorra.Game.Items;

namespace Vantorra.Game.UI.Looks;

/// <summary>
/// A placed tower's picture and sounds on the battle screen: the kind's plinth from the art library on the tower, its
/// weapon layer on the body's "Visual" object (so it moves with the attack), a size that grows with the level, and
/// the body's shots, hits and skill sounds on an effects source.
/// </summary>
/// <remarks>
/// Added once per pooled tower (<see cref="Dress"/>); each build binds it to the tower's new body and the tower's
/// removal lets go of that body, which may serve another tower next.
/// </remarks>
public class TowerLook : Component
{
    public const string SHOT_SOUND = GameSounds.SHOT;
    public const string CRITICAL_SOUND = GameSounds.CRITICAL;

    /// <summary>Where the picture stands against the cell's centre, world units (the picture's foot is near its bottom).</summary>
    public static readonly Vector2 footOffset = new Vector2(0f, -0.42f);

    /// <summary>Picture size at level 0; each level adds <see cref="levelGrowth"/>.</summary>
    public const float baseScale = 0.78f;

    public const float levelGrowth = 0.07f;

    private Tower tower = null!;
    private GameObject? plinth;
    private GameObject? weapon;
    private TowerAttackAffector? boundAffector;
    private IAudioSource? audioSource;

    /// <summary>The number of sounds played, for checks.</summary>
    public int soundsPlayed { get; private set; }

    /// <summary>Gives the standing tower its look (once per pooled tower) and binds it to the tower's current body.</summary>
    public static TowerLook Dress(Tower tower)
    {
        ArgumentNullException.ThrowIfNull(tower);
        TowerLook look = tower.GameObject.GetComponent<TowerLook>() ?? tower.GameObject.AddComponent<TowerLook>();
        look.bind(tower);
        return look;
    }

    /// <summary>The art path of the kind's pictures ("towers/volley-scout"), taken from its icon path.</summary>
    public static string? ArtPathOf(TowerData data) => ArtPathOfIcon(data.icon);

    /// <summary>The art path of the pictures of the kind with this icon path ("towers/volley-scout").</summary>
    public static string? ArtPathOfIcon(string? icon)
    {
        if (string.IsNullOrEmpty(icon))
            return null;
        int slash = icon.LastIndexOf('/');
        return "towers/" + (slash >= 0 ? icon[(slash + 1)..] : icon);
    }

    /// <summary>
    /// Gives every pooled tower copy of the battle its look's own parts now, at level load, before any is placed: the
    /// look, the kind's plinth, the sound source and the status bar. A copy's first placement then only binds them,
    /// and its first shot plays on the source made here.
    /// </summary>
    /// <returns>How many copies were prepared.</returns>
    public static int PrepareAll(PoolManager pools)
    {
        ArgumentNullException.ThrowIfNull(pools);
        var copies = new List<Tower>();
        foreach (var pool in pools.Pools.Values)
        {
            foreach (var made in pool.Made)
            {
                if (made.GameObject.GetComponent<Tower>() is { } copy)
                    copies.Add(copy);
            }
        }

        foreach (var copy in copies)
        {
            TowerLook look = copy.GameObject.GetComponent<TowerLook>() ?? copy.GameObject.AddComponent<TowerLook>();
            look.makeParts(copy);
            // The weapon layer of every pooled body of the kind, so a placement finds it made.
            string? art = copy.towerData != null ? ArtPathOf(copy.towerData) : null;
            if (art == null || copy.levelTemplate == null || pools.PoolOf(copy.levelTemplate) is not { } bodies)
                continue;
            foreach (var made in bodies.Made)
            {
                if (made.GameObject.GetComponent<TowerLevel>() is { } body)
                    weaponOn(body, art);
            }
        }

        return copies.Count;
    }

    // The body's weapon layer on its "Visual" object, made once per body; none for a kind without a weapon picture.
    private static GameObject? weaponOn(TowerLevel body, string art)
    {
        Transform visual = body.Transform.Find("Visual") ?? body.Transform;
        if (visual.Find("Weapon") is { } made)
            return made.GameObject;
        return ArtSprites.TryGet(art + "/weapon") is { } w ? picture("Weapon", visual, w, 6) : null;
    }

    // The parts a tower copy keeps for all its lives, made once: its plinth (with the tower's own events), its sound
    // source and its status bar.
    private void makeParts(Tower copy)
    {
        tower = copy;
        if (plinth == null)
        {
            string? art = copy.towerData != null ? ArtPathOf(copy.towerData) : null;
            Sprite? sprite = art != null ? ArtSprites.TryGet(art) : null;
            plinth = picture("Plinth", Transform, sprite ?? fallback, 5);
            copy.levelChanged += levelChanged;
            copy.towerRemoved += removed;
        }

        audioSource ??= EngineAudioSource.Effects(GameObject, null, 0.35f);
        status ??= GameObject.GetComponent<StatusInfo>() ?? GameObject.AddComponent<StatusInfo>();
        status.Prepare();
    }

    private void bind(Tower standing)
    {
        makeParts(standing);
        string? art = standing.towerData != null ? ArtPathOf(standing.towerData) : null;

        TowerLevel? body = standing.towerLevel;
        if (body != null)
        {
            if (art != null)
                weapon = weaponOn(body, art);
            boundAffector = body.affector;
            // PERF: the handlers are made once per look, not at every placement.
            boundAffector.onFire += firedHandler ??= fired;
            boundAffector.onHit += hitHandler ??= hit;
            boundAffector.skillAudioSource += soundHandler ??= PlaySound;
            boundItems = body.equiableEntity;
            itemsChangedHandler ??= itemsChanged;
            boundItems.onEquipItem += itemsChangedHandler;
            boundItems.onRollbackItem += itemsChangedHandler;
        }

        levelChanged();
        itemsChanged();
        status!.Bind(standing);
    }

    private StatusInfo? status;

    /// <summary>Size and place of the worn items' small icons along the foot of the tower, world units.</summary>
    public const float badgeSize = 0.34f;

    public static readonly Vector2 badgeOrigin = new Vector2(-0.34f, -0.4f);

    private ItemEquiableEntity? boundItems;
    private Action? itemsChangedHandler;
    private Action<Targetable>? firedHandler;
    private Action<Targetable, HitInfo>? hitHandler;
    private Action<string>? soundHandler;
    private readonly SpriteRenderer?[] badges = new SpriteRenderer?[ItemEquiableEntity.MAX_EQUIP];

    /// <summary>The worn items, shown as small icons in equip order.</summary>
    public int badgesShown
    {
        get
        {
            int n = 0;
            foreach (var b in badges)
            {
                if (b != null && b.GameObject.ActiveSelf)
                    n++;
            }

            return n;
        }
    }

    private void itemsChanged()
    {
        int count = boundItems?.equipCount ?? 0;
        for (int i = 0; i < badges.Length; i++)
        {
            if (i >= count)
            {
                badges[i]?.GameObject.SetActive(false);
                continue;
            }

            if (badges[i] == null)
            {
                var go = new GameObject("Item " + i, Transform);
                go.Transform.LocalPosition = new Vector3(badgeOrigin.X + badgeSize * i, badgeOrigin.Y, 0f);
                badges[i] = go.AddComponent<SpriteRenderer>();
                badges[i]!.SortingOrder = 8;
            }

            SpriteRenderer badge = badges[i]!;
            badge.Sprite = ArtSprites.TryGet(boundItems!.GetScriptableItem(i)!.icon);
            float k = badge.Sprite != null && badge.Sprite.WorldSize.X > 0 ? badgeSize / badge.Sprite.WorldSize.X : 1f;
            badge.Transform.LocalScale = new Vector3(k, k, 1f);
            badge.GameObject.SetActive(true);
        }
    }

    private static readonly Sprite fallback = Sprite.Whole(ProceduralTextures.Circle("tower-fallback", 48, new Engine.Mathematics.Color(0.7f, 0.7f, 0.75f)), 48 / 0.8f);

    private static GameObject picture(string name, Transform parent, Sprite sprite, int order)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        go.Transform.LocalPosition = new Vector3(footOffset, 0f);
        return go;
    }

    private void levelChanged()
    {
        float s = baseScale + levelGrowth * tower.currentLevel;
        var scale = new Vector3(s, s, 1f);
        if (plinth != null)
            plinth.Transform.LocalScale = scale;
        Transform? visual = tower.towerLevel?.Transform.Find("Visual");
        Transform? w = visual?.Find("Weapon");
        if (w != null)
            w.LocalScale = scale;
    }

    private void removed(Tower t)
    {
        if (boundItems != null && itemsChangedHandler != null)
        {
            boundItems.onEquipItem -= itemsChangedHandler;
            boundItems.onRollbackItem -= itemsChangedHandler;
        }

        boundItems = null;
        itemsChanged();
        status?.Unbind();
        if (boundAffector == null)
            return;
        boundAffector.onFire -= firedHandler;
        boundAffector.onHit -= hitHandler;
        boundAffector.skillAudioSource -= soundHandler;
        boundAffector = null;
    }

    protected override void OnDestroy()
    {
        removed(tower);
        if (tower != null)
        {
            tower.levelChanged -= levelChanged;
            tower.towerRemoved -= removed;
        }
    }

    private void fired(Targetable target) => PlaySound(SHOT_SOUND);

    private void hit(Targetable target, HitInfo info)
    {
        if (info.isCritical)
            PlaySound(CRITICAL_SOUND);
    }

    /// <summary>Plays an effect clip (a content path) once on the tower's source.</summary>
    public void PlaySound(string clip)
    {
        if (string.IsNullOrEmpty(clip))
            return;
        audioSource ??= EngineAudioSource.Effects(GameObject, null, 0.35f);
        audioSource.PlayOneShot(clip);
        soundsPlayed++;
    }
}
