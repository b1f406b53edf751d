using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Enemies;

/// <summary>
/// The enemy's animation parameters: the "Move" flag, the "Death" trigger and the playback speed. The drawing side
/// reads them.
/// </summary>
public class EnemyAnimator : Component
{
    public const string MOVE_PARAMETER = "Move";
    public const string DEATH_TRIGGER = "Death";

    private bool lastMoveBool;

    /// <summary>The "Move" flag.</summary>
    public bool isMoving => lastMoveBool;

    /// <summary>How many times "Death" was triggered.</summary>
    public int deathTriggerCount { get; private set; }

    public float speed { get; private set; } = 1f;

    public void Initalize()
    {
        lastMoveBool = false;
        speed = 1f;
    }

    /// <summary>Writes the flag only when it changes.</summary>
    public void SetBoolMove(bool move)
    {
        if (move != lastMoveBool)
            lastMoveBool = move;
    }

    public void DeathTriggerOn() => deathTriggerCount++;

    public void SetAnimatorSpeed(float value) => speed = value;
}
