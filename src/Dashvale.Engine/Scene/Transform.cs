namespace Dashvale.Engine.Scene;

/// <summary>
/// Where an object is: a local position, rotation and scale relative to its parent, and the
/// world values derived from the chain of parents. World values are computed when read.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> childList = [];
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    // The physics body on this object, if any; drawing asks it for its interpolated pose.
    internal Physics.Rigidbody2D? attachedBody;

    internal Transform(GameObject owner)
    {
        gameObject = owner;
    }

    public GameObject gameObject { get; }

    public string name => gameObject.name;

    public Transform? parent { get; private set; }

    public IReadOnlyList<Transform> children => childList;

    public int childCount => childList.Count;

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
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
        }
    }

    public Vector3 position
    {
        get => parent == null ? localPositionValue : parent.TransformPoint(localPositionValue);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent == null ? localRotationValue : parent.rotation * localRotationValue;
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
    public Vector3 lossyScale => parent == null ? localScaleValue : parent.lossyScale * localScaleValue;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>The local +Z axis in the world (into the screen when unturned).</summary>
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>Local-to-world as a row-vector matrix (scale, then rotate, then move, then the parent's).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScaleValue)
                * Matrix4x4.CreateFromQuaternion(localRotationValue)
                * Matrix4x4.CreateTranslation(localPositionValue);
            return parent == null ? local : local * parent.localToWorldMatrix;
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
        for (var t = this; t != null; t = t.parent)
        {
            var body = t.attachedBody;
            if (body == null)
            {
                continue;
            }

            if (body.TryGetDrawShift(out var offset, out float turn, out var pivot))
            {
                float dx = drawnPosition.X - pivot.X, dy = drawnPosition.Y - pivot.Y;
                float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
                drawnPosition = new Vector3(
                    pivot.X + offset.X + (dx * cos) - (dy * sin),
                    pivot.Y + offset.Y + (dx * sin) + (dy * cos),
                    drawnPosition.Z);
                extraTurn = turn;
            }

            // The nearest body decides: one riding inside another is moved with it by physics.
            return;
        }
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inverse))
        {
            // A zero scale collapses everything onto one point.
            return Vector3.Zero;
        }

        return Vector3.Transform(worldPoint, inverse);
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public void Translate(Vector3 delta) => position += delta;

    public void Translate(float x, float y, float z = 0f) => Translate(new Vector3(x, y, z));

    /// <summary>Turns by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(float x, float y, float z) => localRotation = localRotationValue * Rotation.Euler(x, y, z);

    public void Rotate(Vector3 degrees) => Rotate(degrees.X, degrees.Y, degrees.Z);

    public Transform GetChild(int index) => childList[index];

    /// <summary>The direct child with the name, or null.</summary>
    public Transform? Find(string childName)
    {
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

        parent?.childList.Remove(this);
        parent = newParent;
        if (newParent == null)
        {
            gameObject.ownScene = oldScene;
        }
        else
        {
            newParent.childList.Add(this);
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

    internal void DetachFromParent()
    {
        parent?.childList.Remove(this);
        parent = null;
    }

    private static float SafeDivide(float a, float b) => b == 0f ? a : a / b;
}
