using System.Runtime.CompilerServices;
using Dashvale.Engine.Maths;

namespace Dashvale.Engine.Scene;

/// <summary>
/// Where an object is: a local position, rotation and scale relative to its parent, and the
/// world values derived from the chain of parents. World values are kept once computed and
/// recomputed on the first read after this pose, a parent's pose or the parent itself changes.
/// </summary>
public sealed class Transform
{
    // Made with the first child: most objects made at play time are leaves.
    private List<Transform>? childList;
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    // The world values, computed with exactly the arithmetic of walking the parents each time,
    // so keeping them changes no bit. A stale transform's children are all stale too, which lets
    // marking stop at the first one already stale. A root's world values are its local ones; the
    // matrix is kept only by parents and the inverse only by those asked for it, so leaves stay small.
    private Vector3 keptPosition;
    private Quaternion keptRotation;
    private Vector3 keptScale;
    private StrongBox<Matrix4x4>? keptMatrix;
    private StrongBox<Matrix4x4>? keptInverse;
    private bool worldStale = true;
    private bool inverseStale = true;
    private bool invertible;
    private int worldVersion;

    // The physics body on this object, if any; drawing asks it for its interpolated pose.
    private Physics.Rigidbody2D? bodyHere;

    // The nearest transform at or above this one that carries a body, kept like the world values.
    private bool bodyHolderStale = true;
    private Transform? bodyHolder;

    internal Transform(GameObject owner)
    {
        gameObject = owner;
    }

    public GameObject gameObject { get; }

    public string name => gameObject.name;

    public Transform? parent { get; private set; }

    public IReadOnlyList<Transform> children => (IReadOnlyList<Transform>?)childList ?? Array.Empty<Transform>();

    public int childCount => childList?.Count ?? 0;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            MarkMoved();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            MarkMoved();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (!SameBits(localScaleValue, value))
            {
                scaleVersion++;
            }

            localScaleValue = value;
            MarkMoved();
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Changes whenever <see cref="localScale"/> is set, so a result kept from it can tell.</summary>
    internal int scaleVersion { get; private set; }

    public Vector3 position
    {
        get
        {
            UpdateWorld();
            return parent == null ? localPositionValue : keptPosition;
        }

        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            UpdateWorld();
            return parent == null ? localRotationValue : keptRotation;
        }

        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>Euler angles in degrees of the world rotation.</summary>
    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(localRotationValue);
        set => localRotation = Rotation.Euler(value);
    }

    /// <summary>The world scale as the product of the scales above (exact unless a parent is rotated and squashed).</summary>
    public Vector3 lossyScale
    {
        get
        {
            UpdateWorld();
            return parent == null ? localScaleValue : keptScale;
        }
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>The local +Z axis in the world (into the screen when unturned).</summary>
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>Local-to-world as a row-vector matrix (scale, then rotate, then move, then the parent's).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return keptMatrix != null ? keptMatrix.Value : ComputeMatrix();
        }
    }

    /// <summary>
    /// A number that changes whenever the world pose may have changed since it was last read:
    /// a move of this transform or of a parent, or a new parent. Physics compares it to skip
    /// colliders that stayed put.
    /// </summary>
    internal int poseVersion
    {
        get
        {
            // Read while fresh, so the next move is sure to change it.
            UpdateWorld();
            return worldVersion;
        }
    }

    /// <summary>The physics body on this object, if any.</summary>
    internal Physics.Rigidbody2D? attachedBody
    {
        get => bodyHere;
        set
        {
            bodyHere = value;
            MarkBodyHolderStale();
        }
    }

    /// <summary>
    /// Where the object is drawn this frame: its world position, carried along with the
    /// interpolated pose of the nearest physics body at or above it. Physics steps less often
    /// than frames are drawn, so bodies are shown between their last two steps; game logic reads
    /// <see cref="position"/>, which is the physics pose.
    /// </summary>
    public Vector3 drawnPosition
    {
        get
        {
            GetDrawnPose(out var p, out _);
            return p;
        }
    }

    /// <summary>The drawn world position and the extra turn (radians, counter-clockwise) that drawing adds.</summary>
    internal void GetDrawnPose(out Vector3 drawnPosition, out float extraTurn)
    {
        drawnPosition = position;
        extraTurn = 0f;

        // The nearest body decides: one riding inside another is moved with it by physics.
        var body = BodyHolder()?.bodyHere;
        if (body != null && body.TryGetDrawShift(out var offset, out float turn, out var pivot))
        {
            float dx = drawnPosition.X - pivot.X, dy = drawnPosition.Y - pivot.Y;
            float cos = DeterministicMath.Cos(turn), sin = DeterministicMath.Sin(turn);
            drawnPosition = new Vector3(
                pivot.X + offset.X + (dx * cos) - (dy * sin),
                pivot.Y + offset.Y + (dx * sin) + (dy * cos),
                drawnPosition.Z);
            extraTurn = turn;
        }
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        var matrix = KeepMatrix();
        keptInverse ??= new StrongBox<Matrix4x4>();
        if (inverseStale)
        {
            invertible = Matrix4x4.Invert(matrix, out keptInverse.Value);
            inverseStale = false;
        }

        if (!invertible)
        {
            // A zero scale collapses everything onto one point.
            return Vector3.Zero;
        }

        return Vector3.Transform(worldPoint, keptInverse.Value);
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public void Translate(Vector3 delta) => position += delta;

    public void Translate(float x, float y, float z = 0f) => Translate(new Vector3(x, y, z));

    /// <summary>Turns by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(float x, float y, float z) => localRotation = localRotationValue * Rotation.Euler(x, y, z);

    public void Rotate(Vector3 degrees) => Rotate(degrees.X, degrees.Y, degrees.Z);

    public Transform GetChild(int index) => (childList ?? [])[index];

    /// <summary>The direct child with the name, or null.</summary>
    public Transform? Find(string childName)
    {
        if (childList == null)
        {
            return null;
        }

        foreach (var child in childList)
        {
            if (child.name == childName)
            {
                return child;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this object under another parent (null for the scene root). With
    /// <paramref name="worldPositionStays"/> the object keeps its world position, rotation and scale.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        if (newParent != null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException("Cannot put " + name + " under its own child " + newParent.name + ".");
        }

        var worldPosition = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;
        var oldScene = gameObject.scene;

        parent?.childList?.Remove(this);
        parent = newParent;
        MarkMoved();
        MarkBodyHolderStale();
        if (newParent == null)
        {
            gameObject.ownScene = oldScene;
        }
        else
        {
            (newParent.childList ??= []).Add(this);
        }

        if (worldPositionStays)
        {
            position = worldPosition;
            rotation = worldRotation;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        gameObject.runtime.RefreshActivation(gameObject);
    }

    /// <summary>
    /// A pooled tree handed out again: this transform goes back under its built parent (appended
    /// to its children, as building did) with its built local pose; nothing is notified.
    /// </summary>
    internal void Revive(Transform? builtParent, Vector3 builtPosition, Quaternion builtRotation, Vector3 builtScale)
    {
        parent = builtParent;
        if (builtParent != null)
        {
            (builtParent.childList ??= []).Add(this);
        }

        localPositionValue = builtPosition;
        localRotationValue = builtRotation;
        localScaleValue = builtScale;
        scaleVersion++;
        bodyHere = null;
        worldStale = false;
        MarkMoved();
        bodyHolderStale = false;
        MarkBodyHolderStale();
    }

    /// <summary>Lets go of every child, without notice (a pooled tree about to be put back together).</summary>
    internal void ForgetChildren() => childList?.Clear();

    internal void DetachFromParent()
    {
        parent?.childList?.Remove(this);
        parent = null;
        MarkMoved();
        MarkBodyHolderStale();
    }

    private void MarkMoved()
    {
        if (worldStale)
        {
            return;
        }

        worldStale = true;
        inverseStale = true;
        worldVersion++;
        if (childList == null)
        {
            return;
        }

        for (int i = 0; i < childList.Count; i++)
        {
            childList[i].MarkMoved();
        }
    }

    private Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);

    /// <summary>Local-to-world as a walk up the parents gives it; the parent's own is kept.</summary>
    private Matrix4x4 ComputeMatrix() => parent == null ? LocalMatrix() : LocalMatrix() * parent.KeepMatrix();

    /// <summary>The fresh local-to-world matrix, kept from now on.</summary>
    private Matrix4x4 KeepMatrix()
    {
        UpdateWorld();
        keptMatrix ??= new StrongBox<Matrix4x4>(ComputeMatrix());
        return keptMatrix.Value;
    }

    /// <summary>Brings the world values up to date from the parent's, in the order a walk up the parents would.</summary>
    private void UpdateWorld()
    {
        if (!worldStale)
        {
            return;
        }

        if (parent == null)
        {
            if (keptMatrix != null)
            {
                keptMatrix.Value = LocalMatrix();
            }
        }
        else
        {
            // The parent is made fresh first, so its next move reaches this one again.
            var parentMatrix = parent.KeepMatrix();
            keptPosition = Vector3.Transform(localPositionValue, parentMatrix);
            keptRotation = parent.rotation * localRotationValue;
            keptScale = parent.lossyScale * localScaleValue;
            if (keptMatrix != null)
            {
                keptMatrix.Value = LocalMatrix() * parentMatrix;
            }
        }

        worldStale = false;
    }

    private Transform? BodyHolder()
    {
        if (bodyHolderStale)
        {
            bodyHolder = bodyHere != null ? this : parent?.BodyHolder();
            bodyHolderStale = false;
        }

        return bodyHolder;
    }

    private void MarkBodyHolderStale()
    {
        if (bodyHolderStale)
        {
            return;
        }

        bodyHolderStale = true;
        if (childList == null)
        {
            return;
        }

        for (int i = 0; i < childList.Count; i++)
        {
            childList[i].MarkBodyHolderStale();
        }
    }

    private static float SafeDivide(float a, float b) => b == 0f ? a : a / b;
}
