using System.Collections;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// The slashing sweep of Otherworldly Magic: column by column across one row of the main grid (the second row from
/// the left, the bottom row from the right), the middle columns left out; every tower it passes gets the debuff.
/// When the sweep is done the cast goes back to its pool a little later.
/// </summary>
public sealed class OtherworldlyMagicCastA : Component, IPoolHooks
{
    /// <summary>Seconds after the sweep before the cast goes back to its pool.</summary>
    public const float REMOVE_DELAY = 2.5f;

    /// <summary>Played on every cell swept; releases itself.</summary>
    public Template? fxTemplate;

    /// <summary>How many middle columns an even-wide grid leaves out.</summary>
    public int inRangeSize = 2;

    /// <summary>Seconds between two columns.</summary>
    public float delay = 0.2f;

    private readonly List<List<IntVector2>> leftGrid = new List<List<IntVector2>>();
    private readonly List<List<IntVector2>> rightGrid = new List<List<IntVector2>>();
    private readonly DelayedCall removeCall;
    private ScriptableBuff? debuff;
    private IPlacementArea? area;
    private bool setupGrid;

    // PERF: the wait between two columns, made again only when the delay changes.
    private WaitForSeconds? columnWait;

    public OtherworldlyMagicCastA()
    {
        removeCall = new DelayedCall(Removed);
    }

    public bool castLeft { get; private set; }

    /// <summary>The columns left out (inclusive); 0..0 on an odd-wide grid.</summary>
    public (int min, int max) inRange { get; private set; }

    /// <summary>Columns swept from each side.</summary>
    public IReadOnlyList<IReadOnlyList<IntVector2>> sweepFromLeft => leftGrid;

    public IReadOnlyList<IReadOnlyList<IntVector2>> sweepFromRight => rightGrid;

    /// <summary>Towers the running or last sweep debuffed.</summary>
    public int struck { get; private set; }

    /// <summary>The sweep is done (the cast waits for its return).</summary>
    public bool finished { get; private set; }

    /// <summary>Readies the sweep for a side, mirrored for the right, and starts it.</summary>
    public void Initialize(ScriptableBuff buff, bool left)
    {
        ArgumentNullException.ThrowIfNull(buff);
        SetupGrid();
        debuff = buff;
        castLeft = left;
        struck = 0;
        finished = false;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(left ? MathF.Abs(s.X) : -MathF.Abs(s.X), s.Y, s.Z);
        StartRoutine(sweep());
    }

    /// <summary>Builds the sweep lists from the main grid, once per object.</summary>
    public void SetupGrid()
    {
        if (setupGrid)
            return;
        var grid = TowerManagement.GetGrid();
        if (grid == null)
            return;
        setupGrid = true;
        area = grid;
        var size = grid.GetDimensions();
        int w = size.x, h = size.y;
        inRange = w % 2 == 0 ? (w / 2 - 1, w / 2 + inRangeSize - 2) : (0, 0);
        for (int i = 0; i < w; i++)
        {
            if (i >= inRange.min && i <= inRange.max)
                continue;
            var left = new List<IntVector2>(1);
            var right = new List<IntVector2>(1);
            if (h >= 2)
                right.Add(new IntVector2(i, 0));
            if (h >= 3)
                left.Add(new IntVector2(i, 1));
            leftGrid.Add(left);
            rightGrid.Add(right);
        }
    }

    private IEnumerator sweep()
    {
        Vector3 scale = castLeft ? new Vector3(1, 1, 1) : new Vector3(-1, 1, 1);
        if (columnWait == null || columnWait.Seconds != delay)
            columnWait = new WaitForSeconds(delay);
        int n = leftGrid.Count;
        for (int k = 0; k < n; k++)
        {
            var cells = castLeft ? leftGrid[k] : rightGrid[n - 1 - k];
            for (int c = 0; c < cells.Count; c++)
                strike(cells[c], scale);
            yield return columnWait;
        }

        finished = true;
        Invoke(removeCall, REMOVE_DELAY);
    }

    private void strike(IntVector2 cell, Vector3 scale)
    {
        var a = area;
        if (a == null)
            return;
        if (a.Fits(cell) == TowerFitStatus.Overlaps && a.GetTile(cell).m_Tower?.towerLevel is { } body && debuff != null)
        {
            body.affector.buffableEntity.AddBuff(debuff.InitializeBuff(body.affector.GameObject, null));
            struck++;
        }

        EffectPlayback.Play(fxTemplate, a.GridToWorld(cell), scale);
    }

    /// <summary>Back to the pool (once per use).</summary>
    public void Removed()
    {
        removeCall.Cancel();
        Poolable.TryPool(GameObject);
    }

    void IPoolHooks.Prepare()
    {
    }

    void IPoolHooks.Clean()
    {
        StopAllRoutines();
        removeCall.Cancel();
        debuff = null;
    }
}
