using System.Numerics;

namespace Vantorra.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// </summary>
/// <remarks>
/// <para>The plane is x/y. The z of a position is kept as a sort key only: world z is the parent's world z plus the
/// local z, and it takes no part in rotation or scale.</para>
/// <para>Rotation is about z, in degrees, counter-clockwise. The x and y Euler angles only flip or squash: a y angle of
/// 180 mirrors the object horizontally (as a card turned over), an x angle of 180 mirrors it vertically.</para>
/// <para>The world matrix is cached and recomputed after a change of this transform or of one of its parents.</para>
/// </remarks>
public sealed class Transform
{
    private Transform? parent;
    private readonly List<Transform> children = new List<Transform>();
    private Vector3 localPosition;
    private Vector3 localEulerAngles;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    private Matrix3x2 localToWorld;
    private Matrix3x2 worldToLocal;

    // PERF: a walker moves every fixed step and its world matrix is read at once, so the parts of the sum that only
    // change with scale and angles (the two flips and the scale-rotation product) are kept, and the inverse is taken
    // only when asked for. The same operations on the same values: the matrices come out the same to the bit.
    private bool shapeDirty = true;
    private float flipXCached = 1f;
    private float flipYCached = 1f;
    private Matrix3x2 scaleRotation;
    private bool inverseDirty = true;

    // PERF: every descendant is known to be dirty (set when a change marked them all, cleared when one of the
    // children recomputes), so moving an object whose children nobody has read since does not visit them again.
    private bool descendantsDirty;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent transform, or null at a scene root.</summary>
    public Transform? Parent => parent;

    /// <summary>
    /// Makes room for that many direct children (a store of pooled copies that all come back to it), so their
    /// return grows nothing. Room only: more children still grow it.
    /// </summary>
    public void ReserveChildren(int count)
    {
        if (children.Capacity < count)
            children.Capacity = Math.Max(count, 2 * children.Capacity);
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The child at the given sibling index.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>The position of this transform among its parent's children (0 at a root).</summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? 0;

    /// <summary>The topmost parent (this transform when it is a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null)
                t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            markDirty();
        }
    }

    /// <summary>Local Euler angles in degrees; z is the rotation in the plane.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set
        {
            localEulerAngles = value;
            shapeDirty = true;
            markDirty();
        }
    }

    /// <summary>Local rotation about z, degrees.</summary>
    public float LocalRotation
    {
        get => localEulerAngles.Z;
        set => LocalEulerAngles = localEulerAngles with { Z = value };
    }

    /// <summary>Local scale; a negative x mirrors the object.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            shapeDirty = true;
            markDirty();
        }
    }

    /// <summary>World position; z is the sum of local z values along the parent chain.</summary>
    public Vector3 Position
    {
        get
        {
            if (parent == null)
                return localPosition;
            var p = Vector2.Transform(new Vector2(localPosition.X, localPosition.Y), parent.LocalToWorld);
            return new Vector3(p, parent.Position.Z + localPosition.Z);
        }
        set
        {
            if (parent == null)
            {
                LocalPosition = value;
                return;
            }

            var p = Vector2.Transform(new Vector2(value.X, value.Y), parent.WorldToLocal);
            LocalPosition = new Vector3(p, value.Z - parent.Position.Z);
        }
    }

    /// <summary>World position in the plane.</summary>
    public Vector2 Position2D
    {
        get
        {
            var m = LocalToWorld;
            return new Vector2(m.M31, m.M32);
        }
        set => Position = new Vector3(value, Position.Z);
    }

    /// <summary>World rotation about z, degrees.</summary>
    public float Rotation
    {
        get
        {
            if (parent == null)
                return localEulerAngles.Z;
            return parent.Rotation + (parent.isMirrored ? -localEulerAngles.Z : localEulerAngles.Z);
        }
        set
        {
            if (parent == null)
            {
                LocalRotation = value;
                return;
            }

            float delta = value - parent.Rotation;
            LocalRotation = parent.isMirrored ? -delta : delta;
        }
    }

    /// <summary>The product of scales along the parent chain (Euler flips included).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var own = new Vector3(localScale.X * flipX, localScale.Y * flipY, localScale.Z);
            return parent == null ? own : parent.LossyScale * own;
        }
    }

    /// <summary>The object's local x axis in world space (not normalised for scale).</summary>
    public Vector2 Right => Vector2.Normalize(TransformDirection(Vector2.UnitX));

    /// <summary>The object's local y axis in world space.</summary>
    public Vector2 Up => Vector2.Normalize(TransformDirection(Vector2.UnitY));

    /// <summary>Matrix from this transform's local plane to the world plane.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (worldDirty)
                recompute();
            return localToWorld;
        }
    }

    /// <summary>Matrix from the world plane to this transform's local plane.</summary>
    public Matrix3x2 WorldToLocal
    {
        get
        {
            if (worldDirty)
                recompute();
            if (inverseDirty)
            {
                if (!Matrix3x2.Invert(localToWorld, out worldToLocal))
                    worldToLocal = Matrix3x2.Identity;
                inverseDirty = false;
            }

            return worldToLocal;
        }
    }

    /// <summary>A local point in world space (z: local z plus this object's world z).</summary>
    public Vector3 TransformPoint(Vector3 local)
        => new Vector3(Vector2.Transform(new Vector2(local.X, local.Y), LocalToWorld), Position.Z + local.Z);

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    /// <summary>A world point in this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
        => new Vector3(Vector2.Transform(new Vector2(world.X, world.Y), WorldToLocal), world.Z - Position.Z);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>A local direction in world space (rotation and scale, no translation).</summary>
    public Vector2 TransformDirection(Vector2 local) => Vector2.TransformNormal(local, LocalToWorld);

    public Vector2 InverseTransformDirection(Vector2 world) => Vector2.TransformNormal(world, WorldToLocal);

    /// <summary>Goes up by one with every change of parent anywhere; caches built on the hierarchy compare it.</summary>
    internal static int HierarchyVersion;

    /// <summary>
    /// Moves this transform under another (null: to the root of its scene).
    /// By default the local values are kept, so the object moves with its new parent;
    /// with <paramref name="keepWorld"/> the world position, rotation and scale are kept instead.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorld = false)
    {
        if (newParent == parent)
            return;

        for (var t = newParent; t != null; t = t.parent)
        {
            if (t == this)
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own child '{newParent!.GameObject.Name}'.");
        }

        if (newParent != null && newParent.GameObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under destroyed object '{newParent.GameObject.Name}'.");

        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        var oldParent = parent;
        oldParent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            if (newParent != null)
            {
                var ps = newParent.LossyScale;
                localScale = new Vector3(safeDiv(worldScale.X, ps.X * flipX), safeDiv(worldScale.Y, ps.Y * flipY), safeDiv(worldScale.Z, ps.Z));
            }
            else
                localScale = new Vector3(worldScale.X * flipX, worldScale.Y * flipY, worldScale.Z);
            shapeDirty = true;
        }

        markDirty();
        Interlocked.Increment(ref HierarchyVersion);
        GameObject.ParentChanged(oldParent?.GameObject);
    }

    /// <summary>Moves this transform to the given position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null)
            return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The first direct child with the given name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name)
                return c;
        }

        return null;
    }

    /// <summary>Whether this transform is the given one or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == other)
                return true;
        }

        return false;
    }

    internal List<Transform> ChildList => children;

    private float flipX
    {
        get
        {
            if (shapeDirty)
                refreshShape();
            return flipXCached;
        }
    }

    private float flipY
    {
        get
        {
            if (shapeDirty)
                refreshShape();
            return flipYCached;
        }
    }

    private void refreshShape()
    {
        flipXCached = MathF.Round(MathF.Cos(localEulerAngles.Y * (MathF.PI / 180f)), 6);
        flipYCached = MathF.Round(MathF.Cos(localEulerAngles.X * (MathF.PI / 180f)), 6);
        float rad = localEulerAngles.Z * (MathF.PI / 180f);
        scaleRotation = Matrix3x2.CreateScale(localScale.X * flipXCached, localScale.Y * flipYCached) * Matrix3x2.CreateRotation(rad);
        shapeDirty = false;
    }

    private bool isMirrored
    {
        get
        {
            var s = LossyScale;
            return s.X * s.Y < 0;
        }
    }

    private static float safeDiv(float a, float b) => b == 0 ? 0 : a / b;

    private void markDirty()
    {
        if (worldDirty)
            return;
        worldDirty = true;
        if (descendantsDirty)
            return;
        foreach (var c in children)
            c.markDirty();
        descendantsDirty = true;
    }

    private void recompute()
    {
        if (shapeDirty)
            refreshShape();
        var local = scaleRotation * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        if (parent == null)
            localToWorld = local;
        else
        {
            localToWorld = local * parent.LocalToWorld;
            parent.descendantsDirty = false;
        }

        inverseDirty = true;
        worldDirty = false;
    }
}
