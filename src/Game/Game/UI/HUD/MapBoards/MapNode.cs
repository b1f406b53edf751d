using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Maps;

namespace Vantorra.Game.UI.HUD.MapBoards;

/// <summary>
/// One node button of the map board: the picture of its kind, pressed once. Its button comes alive only once the
/// node has faded in, so that no one picks a node they cannot see yet.
/// </summary>
public class MapNode : Component
{
    public Image nodeImage = null!;
    public Sprite? minorWaveSprite, eliteWaveSprite, shopSprite, eventSprite, tressureSprite, bossWaveSprite, restSprite;
    public Button m_Button = null!;

    /// <summary>The kind's name under the picture, or none.</summary>
    public Label? nameLabel;

    public RectTransform rectTransform { get; private set; } = null!;

    /// <summary>A press of the node: its index on the board.</summary>
    public event Action<int>? nodeSelected;

    public Map.MapNodeType type { get; private set; } = Map.MapNodeType.Invalid;
    public int id { get; private set; } = -1;

    /// <summary>The node's picture is see-through (0) to whole (1).</summary>
    public float alpha => nodeImage.Color.A;

    protected override void Awake()
    {
        rectTransform = GameObject.GetComponent<RectTransform>()!;
        m_Button.AddListener(OnClicked);
    }

    public void Initalize(int index, Map.MapNodeType nodeType)
    {
        id = index;
        type = nodeType;
        nodeImage.Visible = true;
        if (nameLabel != null)
            nameLabel.GameObject.SetActive(true);
        m_Button.Interactable = true;
        UpdateDisplayNode();
    }

    /// <summary>The node's picture and caption at the alpha, the button alive once it is whole.</summary>
    public void SetAlpha(float value)
    {
        nodeImage.Color = nodeImage.Color.WithAlpha(value);
        if (nameLabel != null)
            nameLabel.Color = nameLabel.Color.WithAlpha(value);
    }

    /// <summary>The button's press: a small punch of the picture, then the board hears the choice.</summary>
    public void OnClicked()
    {
        if (!m_Button.IsInteractable())
            return;
        m_Button.Interactable = false;
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        Transform.PunchScale(new Vector3(0.15f, 0.15f, 0f), 0.25f).SetUnscaledTime();
        nodeSelected?.Invoke(id);
    }

    /// <summary>The node leaves the board: picture gone, button dead.</summary>
    public void Vanish()
    {
        nodeImage.Visible = false;
        if (nameLabel != null)
            nameLabel.GameObject.SetActive(false);
        m_Button.Interactable = false;
    }

    /// <summary>The picture of the node's kind; a kind without one leaves the picture as it is.</summary>
    public void UpdateDisplayNode()
    {
        Sprite? sprite = type switch
        {
            Map.MapNodeType.Wave => minorWaveSprite,
            Map.MapNodeType.Elite => eliteWaveSprite,
            Map.MapNodeType.Shop => shopSprite,
            Map.MapNodeType.Event => eventSprite,
            Map.MapNodeType.Tressure => tressureSprite,
            Map.MapNodeType.Boss => bossWaveSprite,
            Map.MapNodeType.Rest => restSprite,
            _ => null,
        };
        if (sprite != null)
            nodeImage.Sprite = sprite;
    }
}
