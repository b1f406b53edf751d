using System.Collections;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.VisualEffects;

/// <summary>
/// The shader flashes and weapon glows of a unit's sprites, set through one property block per renderer so that
/// units sharing the sprite shader need no copies of it. Every flash stops and clears when the unit is disabled.
/// </summary>
public class SpriteEffectController : Component, IPooledTemplateSource
{
    /// <summary>The level-up effect.</summary>
    public virtual void AddPooledTemplates(List<Template?> templates) => templates.Add(levelupFXTemplate);

    /// <summary>Height above the unit at which the level-up effect appears, world units.</summary>
    public const float LEVEL_UP_FX_HEIGHT = 0.375f;

    /// <summary>The weapon pictures that carry the upgrade outline.</summary>
    public SpriteRenderer[] weaponRenderers = Array.Empty<SpriteRenderer>();

    /// <summary>Effect shown on a level-up.</summary>
    public Template? levelupFXTemplate;

    protected MaterialPropertyBlock[] weaponBlocks = Array.Empty<MaterialPropertyBlock>();
    protected readonly List<MaterialPropertyBlock> blocks = new List<MaterialPropertyBlock>();
    protected readonly List<SpriteRenderer> renderers = new List<SpriteRenderer>();

    protected readonly int hitEffectColorId = ShaderProperty.PropertyToId("_HitEffectColor");
    protected readonly int hitEffectBlendId = ShaderProperty.PropertyToId("_HitEffectBlend");
    protected readonly int glowIntensityId = ShaderProperty.PropertyToId("_Glow");
    protected readonly int innerOutlineColor = ShaderProperty.PropertyToId("_InnerOutlineColor");
    protected readonly int innerOutlineAlpha = ShaderProperty.PropertyToId("_InnerOutlineAlpha");
    protected readonly int innerOutlineGlowId = ShaderProperty.PropertyToId("_InnerOutlineGlow");

    /// <summary>Start blend of the plain flash.</summary>
    public float effect01HitEffectBlend = 0.2f;

    public float effect01FishEyeAmount = 0.245f;

    /// <summary>Start glow of the equip flash.</summary>
    public float effect02GlowIntensity = 1.8f;

    public float effect02ShineGlow = 1f;

    /// <summary>Weapon outline colour per upgrade step 1 to 4.</summary>
    public Color[] weaponEffectColor =
    {
        new Color(0, 1, 0.59f, 1), new Color(0.09f, 0.44f, 1, 1), new Color(1, 0.33f, 0, 1), new Color(1, 0.55f, 0, 1),
    };

    /// <summary>Weapon outline alpha per upgrade step 1 to 4.</summary>
    public float[] weaponEffectAlpha = { 0.5f, 1, 0.9f, 1 };

    /// <summary>Weapon outline glow per upgrade step 1 to 4.</summary>
    public float[] weaponEffectGlow = { 1, 1, 1.2f, 1.5f };

    private readonly List<SpriteRenderer> scratch = new List<SpriteRenderer>();

    protected override void Awake()
    {
        scratch.Clear();
        GameObject.GetComponentsInChildren(scratch, includeInactive: true);
        foreach (var r in scratch)
        {
            if (r.Sprite == null)
                continue;
            var block = new MaterialPropertyBlock();
            r.GetPropertyBlock(block);
            flashWhiteUnlessSet(block);
            r.SetPropertyBlock(block);
            blocks.Add(block);
            renderers.Add(r);
        }

        weaponBlocks = new MaterialPropertyBlock[weaponRenderers.Length];
        for (int i = 0; i < weaponRenderers.Length; i++)
        {
            weaponBlocks[i] = new MaterialPropertyBlock();
            weaponRenderers[i].GetPropertyBlock(weaponBlocks[i]);
            flashWhiteUnlessSet(weaponBlocks[i]);
        }
    }

    /// <summary>Takes a renderer made after creation (a picture given at spawn) into the unit's flashes; a repeat is ignored.</summary>
    public void AddRenderer(SpriteRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (renderers.Contains(renderer))
            return;
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        flashWhiteUnlessSet(block);
        renderer.SetPropertyBlock(block);
        blocks.Add(block);
        renderers.Add(renderer);
    }

    // The sprite shader flashes toward white unless a renderer was given another colour.
    private void flashWhiteUnlessSet(MaterialPropertyBlock block)
    {
        if (block.GetColor(hitEffectColorId).A == 0)
            block.SetColor(hitEffectColorId, Color.White);
    }

    protected override void OnDisable() => ResetEffect();

    /// <summary>Sets a float property in every kept block and applies them (unit renderers, then weapon renderers).</summary>
    public void MaterialsSetFloat(int id, float value)
    {
        foreach (var b in blocks)
            b.SetFloat(id, value);
        foreach (var b in weaponBlocks)
            b.SetFloat(id, value);
        applyAll();
    }

    /// <summary>Sets a colour property in every kept block and applies them (unit renderers, then weapon renderers).</summary>
    public void MaterialsSetColor(int id, Color value)
    {
        foreach (var b in blocks)
            b.SetColor(id, value);
        foreach (var b in weaponBlocks)
            b.SetColor(id, value);
        applyAll();
    }

    /// <summary>
    /// The level-change flash: for a level above 0, the level-up effect above the unit and a 0.7 s fade of the hit
    /// blend from 0.21; otherwise a 0.5 s fade from <see cref="effect01HitEffectBlend"/>.
    /// </summary>
    public void PlayEffect01(int level)
    {
        if (level > 0)
        {
            if (levelupFXTemplate != null)
            {
                var fx = Poolable.TryGetPoolable(levelupFXTemplate);
                var p = Transform.Position;
                fx.Transform.Position = new System.Numerics.Vector3(p.X, p.Y + LEVEL_UP_FX_HEIGHT, 0);
            }

            startFade(hitEffectBlendId, 0.7f, 0.21f, 0f);
        }
        else
        {
            startFade(hitEffectBlendId, 0.5f, effect01HitEffectBlend, 0f);
        }
    }

    /// <summary>The equip flash: the glow fades from <see cref="effect02GlowIntensity"/> to 0 over 0.6 s.</summary>
    public void PlayEffect02() => startFade(glowIntensityId, 0.6f, effect02GlowIntensity, 0f);

    /// <summary>The weapon outline of a lab upgrade step: 0 hides it, 1 to 4 show the step's colour, alpha and glow.</summary>
    public void UpgradeEffect(int effectLevel)
    {
        if (effectLevel <= 0)
        {
            foreach (var b in weaponBlocks)
                b.SetFloat(innerOutlineAlpha, 0);
        }
        else
        {
            int i = Math.Min(effectLevel, weaponEffectColor.Length) - 1;
            foreach (var b in weaponBlocks)
            {
                b.SetColor(innerOutlineColor, weaponEffectColor[i]);
                b.SetFloat(innerOutlineAlpha, weaponEffectAlpha[i]);
                b.SetFloat(innerOutlineGlowId, weaponEffectGlow[i]);
            }
        }

        for (int i = 0; i < weaponRenderers.Length; i++)
            weaponRenderers[i].SetPropertyBlock(weaponBlocks[i]);
    }

    /// <summary>Stops every running fade and sets the hit blend and the glow to 0.</summary>
    public void ResetEffect()
    {
        StopAllRoutines();
        MaterialsSetFloat(hitEffectBlendId, 0);
        MaterialsSetFloat(glowIntensityId, 0);
    }

    private void startFade(int id, float duration, float start, float target)
    {
        MaterialsSetFloat(id, start);
        if (GameObject.ActiveInHierarchy && Enabled)
            StartRoutine(fade(id, duration, start, target, null));
        else
            MaterialsSetFloat(id, target);
    }

    private IEnumerator fade(int id, float duration, float start, float target, Action? onCompleted)
    {
        float timer = 0;
        while (timer <= duration)
        {
            MaterialsSetFloat(id, start + (target - start) * Math.Clamp(timer / duration, 0f, 1f));
            timer += Time.DeltaTime;
            yield return null;
        }

        MaterialsSetFloat(id, target);
        onCompleted?.Invoke();
    }

    private void applyAll()
    {
        for (int i = 0; i < renderers.Count; i++)
            renderers[i].SetPropertyBlock(blocks[i]);
        for (int i = 0; i < weaponRenderers.Length; i++)
            weaponRenderers[i].SetPropertyBlock(weaponBlocks[i]);
    }
}
