/*
 * Declares assets and components that between them cover required, defaulted and nullable members,
 * enums, structs, an abstract-typed member and references to other assets and templates. The
 * assets are plain data except where a setter or Validate does extra work. TestProbe appends to a
 * static log from its Awake and Start hooks, so a test that reads the log must empty it first.
 */
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Content;

// Small asset and component types standing in for the game's own, used by the content tests.

public enum TestTier
{
    Common,
    Rare,
}

public abstract class TestEffect : DataAsset
{
    public float Duration { get; init; }
}

public sealed class TestDamageEffect : TestEffect
{
    public required int Amount { get; init; }
}

[ContentType("Slow")]
public sealed class TestSlowEffect : TestEffect
{
    public float Factor { get; init; } = 0.5f;
}

public struct TestStats
{
    public int Damage;
    public float Range;
}

public abstract class TestShape
{
}

public sealed class TestCircle : TestShape
{
    public float Radius { get; set; }
}

public sealed class TestSkill : DataAsset
{
    public required string SkillName { get; init; }
    public int Level { get; init; }
    public TestTier Tier { get; init; }
    public TestStats Stats { get; init; }
    public TestShape? Area { get; init; }
    public IReadOnlyList<TestEffect> Effects { get; init; } = Array.Empty<TestEffect>();
    public Template? Projectile { get; init; }
    public string? Note { get; init; }
}

public sealed class TestTowerEntry : DataAsset
{
    public required int Id { get; init; }
    public required Template Tower { get; init; }
    public TestSkill? Skill { get; init; }
}

public sealed class TestLibrary : DataAsset
{
    public TestTowerEntry[] Towers { get; init; } = Array.Empty<TestTowerEntry>();

    /// <summary>
    /// HashSet.Add returns false for an id already seen, so the first holder passes and each later
    /// one is reported at its own index. Ids 4, 7, 4 give one error, at $.towers[2].
    /// </summary>
    protected internal override void Validate(ContentValidation validation)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Towers.Length; i++)
        {
            if (!seen.Add(Towers[i].Id))
                validation.Error(this, $"the tower id {Towers[i].Id} is used twice", $"$.towers[{i}]");
        }
    }
}

public sealed class TestMutableAsset : DataAsset
{
    public int Value { get; set; }
}

/// <summary>Properties whose setters do more than store the value: a loaded asset must have been through them.</summary>
public class TestSetterAsset : DataAsset
{
    /// <summary>
    /// A negative value is stored as 0, so -3 reads back as 0 only if the setter ran.
    /// </summary>
    public int Clamped { get; init => field = Math.Max(0, value); }

    public virtual int Doubled { get; init; }

    public int Plain { get; init; }
}

public sealed class TestOverridingSetterAsset : TestSetterAsset
{
    /// <summary>
    /// Stores twice the given value in the base property: 5 reads back as 10. Writing the base
    /// storage directly would leave 5.
    /// </summary>
    public override int Doubled { get => base.Doubled; init => base.Doubled = value * 2; }
}

/// <summary>Records its hooks, with what its fields held at the time, into <see cref="Log"/>.</summary>
public sealed class TestProbe : Component
{
    public static readonly List<string> Log = new List<string>();

    public int Hp;
    public List<int> Values = new List<int>();
    public TestSkill? Skill;
    public Template? Spawn;
    public Transform? Muzzle;
    public TestProbe? Partner;
    public GameObject? Target;

    /// <summary>
    /// The attribute marks a private field as content. The start value of -1 tells an unwritten
    /// field from a loaded one.
    /// </summary>
    [ContentField]
    private float secret = -1;

    public float Secret => secret;

    /// <summary>
    /// Reads the fields at the moment of the call, with "-" for a null reference, so the line shows
    /// whether references were set before Awake ran.
    /// </summary>
    protected internal override void Awake()
        => Log.Add($"awake {Name} hp={Hp} muzzle={Muzzle?.GameObject.Name ?? "-"} partner={Partner?.Name ?? "-"}");

    protected internal override void Start() => Log.Add($"start {Name}");
}

public sealed class TestMarker : Component
{
    public string Label = "";
}
