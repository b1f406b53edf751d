using System.Collections;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Timing;

namespace Vantorra.Demo;

// Small helpers for trying looks out on a scene object: they act on the sprite renderers below the object they sit on.
// Here a renderer's "material" is its shader values (a SpriteEffect).

/// <summary>Gives every sprite renderer below the object the effect values, on request.</summary>
public class AutoChangeMaterial : Component
{
    public SpriteEffect? material;

    public void ChangeMaterial()
    {
        if (material is not { } m)
        {
            Log.Warning("Failed");
            return;
        }

        foreach (var r in GameObject.GetComponentsInChildren<SpriteRenderer>(true))
            r.Effect = m;
        Log.Info("Succssess");
    }
}

/// <summary>At creation, gives every sprite renderer below the object the effect values when they are set.</summary>
public class DemoApplyMaterial : Component
{
    public SpriteEffect? applyMaterial;

    protected override void Awake()
    {
        if (applyMaterial is not { } m)
            return;
        foreach (var r in GameObject.GetComponentsInChildren<SpriteRenderer>(true))
            r.Effect = m;
    }
}

/// <summary>At creation, destroys every sprite renderer below the object that has no picture.</summary>
public class AutoRemoveNoneSprite : Component
{
    protected override void Awake()
    {
        foreach (var r in GameObject.GetComponentsInChildren<SpriteRenderer>(true))
        {
            if (r.Sprite == null)
                Destroy(r);
        }

        Log.Info("Succssess");
    }
}

/// <summary>Raises the hit-flash blend of the renderers from 0 to about 0.5 over 5 s and lowers it back over 5 s.</summary>
public class DemoMaterialEffect : Component
{
    public SpriteRenderer[] materials = Array.Empty<SpriteRenderer>();

    public Routine test() => StartRoutine(coTest());

    private IEnumerator coTest()
    {
        float time = 0f;
        while (time <= 5f)
        {
            set(time * 0.1f);
            time += Time.DeltaTime;
            yield return null;
        }

        while (time >= 0f)
        {
            set(time * 0.1f);
            time -= Time.DeltaTime;
            yield return null;
        }
    }

    private void set(float blend)
    {
        foreach (var r in materials)
        {
            var e = r.Effect;
            e.HitEffectBlend = blend;
            r.Effect = e;
        }
    }
}
