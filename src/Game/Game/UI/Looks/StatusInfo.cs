using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Towers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI.Looks;

/// <summary>
/// Over a placed tower: its level as stars and its mana as a bar, following the tower's body. Added once per pooled
/// tower with its look; each build binds it to the tower's new body.
/// </summary>
public class StatusInfo : Component
{
    /// <summary>Where the display stands over the tower's centre, world units.</summary>
    public static readonly Vector2 offset = new Vector2(0f, 0.5f);

    public static readonly Vector2 barSize = new Vector2(0.7f, 0.08f);

    public const float starSize = 0.16f;

    public static readonly Color manaColor = new Color(0.35f, 0.6f, 1f, 1f);

    /// <summary>One star per level; level 1 shows one.</summary>
    public readonly List<SpriteRenderer> levelStars = new List<SpriteRenderer>(4);

    public Image? manaBar;

    private Canvas? barCanvas;
    private TowerLevel? body;
    private Tower? tower;
    private Action? manaHandler;
    private Action? levelHandler;

    /// <summary>The level shown (1-based), for checks.</summary>
    public int shownLevel { get; private set; }

    public float shownMana => manaBar?.FillAmount ?? 0f;

    public void Bind(Tower standing)
    {
        ArgumentNullException.ThrowIfNull(standing);
        Unbind();
        tower = standing;
        body = standing.towerLevel;
        if (barCanvas == null)
            build();
        manaHandler ??= () => ChangeMana(body?.manaBar ?? 0f);
        levelHandler ??= () => ChangeLevel(tower != null ? tower.currentLevel + 1 : 0);
        if (body != null)
            body.affector.manaChanged += manaHandler;
        standing.levelChanged += levelHandler;
        ChangeLevel(standing.currentLevel + 1);
        ChangeMana(body?.manaBar ?? 0f);
    }

    /// <summary>Builds the bar now (at level load) if it is not built yet.</summary>
    public void Prepare()
    {
        if (barCanvas == null)
            build();
    }

    public void Unbind()
    {
        if (body != null && manaHandler != null)
            body.affector.manaChanged -= manaHandler;
        if (tower != null && levelHandler != null)
            tower.levelChanged -= levelHandler;
        body = null;
        tower = null;
    }

    protected override void OnDestroy() => Unbind();

    /// <summary>Shows <paramref name="level"/> stars (1 or more).</summary>
    public void ChangeLevel(int level)
    {
        if (level < 1)
            return;
        shownLevel = level;
        Sprite? star = ArtSprites.TryGet(ScreenArt.STAR);
        while (levelStars.Count < level)
        {
            var go = new GameObject("Star " + levelStars.Count, Transform);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = star;
            r.SortingOrder = 9;
            r.Color = new Color(1f, 0.85f, 0.3f, 1f);
            float k = star != null && star.WorldSize.X > 0 ? starSize / star.WorldSize.X : 1f;
            go.Transform.LocalScale = new Vector3(k, k, 1f);
            levelStars.Add(r);
        }

        float left = -(level - 1) * starSize * 0.5f;
        for (int i = 0; i < levelStars.Count; i++)
        {
            levelStars[i].Transform.LocalPosition = new Vector3(offset.X + left + i * starSize, offset.Y + 0.12f, 0f);
            levelStars[i].GameObject.SetActive(i < level);
        }
    }

    /// <summary>The mana bar's fill, 0 to 1.</summary>
    public void ChangeMana(float percent)
    {
        if (manaBar != null)
            manaBar.FillAmount = percent;
    }

    private void build()
    {
        var go = new GameObject("Mana bar", Transform);
        go.AddComponent<RectTransform>();
        barCanvas = go.AddComponent<Canvas>();
        barCanvas.MakeWorldSpace(barSize);
        barCanvas.SortingOrder = 49;
        barCanvas.ReceivesPointer = false;
        go.Transform.LocalPosition = new Vector3(offset, 0f);
        var back = new GameObject("Back", go.Transform).AddComponent<Image>();
        back.RectTransform.StretchToParent();
        back.Color = new Color(0.08f, 0.08f, 0.12f, 0.85f);
        back.RaycastTarget = false;
        manaBar = new GameObject("Fill", go.Transform).AddComponent<Image>();
        manaBar.RectTransform.StretchToParent();
        manaBar.Type = ImageType.Filled;
        manaBar.FillMethod = FillMethod.Horizontal;
        manaBar.Color = manaColor;
        manaBar.RaycastTarget = false;
    }
}
