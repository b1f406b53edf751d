using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Engine.Tests;

/// <summary>A component that writes every hook it receives into the test's journal.</summary>
public class Recorder : Component
{
    [ThreadStatic]
    public static List<string>? Journal;

    /// <summary>Told apart from other recorders on the same object in the journal.</summary>
    public string? Label { get; set; }

    public int UpdateCount { get; private set; }

    public int FixedUpdateCount { get; private set; }

    /// <summary>Time.DeltaTime as read in each fixed step.</summary>
    public List<float> FixedDeltas { get; } = new List<float>();

    /// <summary>Time.DeltaTime as read in each update.</summary>
    public List<float> UpdateDeltas { get; } = new List<float>();

    protected void Record(string hook) => Journal?.Add((Label == null ? Name : Name + "/" + Label) + "." + hook);

    protected internal override void Awake() => Record(nameof(Awake));

    protected internal override void OnEnable() => Record(nameof(OnEnable));

    protected internal override void Start() => Record(nameof(Start));

    protected internal override void FixedUpdate()
    {
        FixedUpdateCount++;
        FixedDeltas.Add(Time.DeltaTime);
        Record(nameof(FixedUpdate));
    }

    protected internal override void Update()
    {
        UpdateCount++;
        UpdateDeltas.Add(Time.DeltaTime);
        Record(nameof(Update));
    }

    protected internal override void LateUpdate() => Record(nameof(LateUpdate));

    protected internal override void OnDisable() => Record(nameof(OnDisable));

    protected internal override void OnDestroy() => Record(nameof(OnDestroy));
}
