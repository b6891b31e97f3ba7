using Dashvale.Engine.Physics;
using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.Scene;

/// <summary>
/// One tree a pooled <see cref="Template"/> built, with what it was like when the builder
/// returned it. Its objects are destroyed as any others are (each at its own time, with every
/// callback); once the last one is, the tree waits a little (see <see cref="Loop.TemplatePools"/>),
/// then <see cref="Revive"/> puts it back together and registers it again, object by object and
/// component by component in the order the builder made them, so every walk and every call
/// after it runs as it would for a newly built tree.
/// </summary>
internal sealed class PooledTree
{
    private readonly GameObject[] objects;
    private readonly Component[] components;
    private readonly BuiltObject[] builtObjects;
    private readonly BuiltComponent[] builtComponents;
    private int destroyedCount;

    /// <param name="objects">The objects the builder made, in the order it made them (the root first).</param>
    /// <param name="components">Their components, in the order they were added.</param>
    public PooledTree(Template template, GameObject[] objects, Component[] components)
    {
        this.template = template;
        this.objects = objects;
        this.components = components;
        builtObjects = new BuiltObject[objects.Length];
        builtComponents = new BuiltComponent[components.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            var go = objects[i];
            var t = go.transform;
            int parent = t.parent == null ? -1 : Array.IndexOf(objects, t.parent.gameObject);
            if (t.parent != null && parent < 0)
            {
                // Built under something outside the tree: it cannot be put back alone.
                spoiled = true;
            }

            builtObjects[i] = new BuiltObject
            {
                parent = parent,
                name = go.name,
                tag = go.tag,
                layer = go.layer,
                activeSelf = go.activeSelf,
                activeInTree = go.activeInHierarchy,
                position = t.localPosition,
                rotation = t.localRotation,
                scale = t.localScale,
            };
            go.pooledTree = this;
        }

        // Putting parents back appends children in creation order; a builder that ordered them otherwise is not pooled.
        for (int i = 0; i < objects.Length; i++)
        {
            var children = objects[i].transform.children;
            int last = -1;
            for (int k = 0; k < children.Count; k++)
            {
                int at = Array.IndexOf(objects, children[k].gameObject);
                if (at <= last)
                {
                    spoiled = true;
                }

                last = at;
            }
        }

        for (int i = 0; i < components.Length; i++)
        {
            builtComponents[i] = BuiltComponent.Of(components[i]);
        }
    }

    public Template template { get; }

    public GameObject root => objects[0];

    /// <summary>Its objects in creation order, the root first.</summary>
    public IReadOnlyList<GameObject> members => objects;

    /// <summary>Set when the tree lost its shape for good (a component removed on its own): it is never handed out again.</summary>
    public bool spoiled { get; set; }

    /// <summary>The game time its last object was destroyed at, and the frame.</summary>
    public double doneAtTime { get; private set; }

    public int doneAtFrame { get; private set; }

    public bool Contains(EngineObject target) => target switch
    {
        GameObject go => go.pooledTree == this,
        Component c => c.gameObject.pooledTree == this,
        _ => false,
    };

    /// <summary>One of its objects was destroyed; true when that was the last.</summary>
    public bool NoteDestroyed(double time, int frame)
    {
        destroyedCount++;
        if (destroyedCount < objects.Length)
        {
            return false;
        }

        doneAtTime = time;
        doneAtFrame = frame;
        return true;
    }

    public void StopTweens(Tweening.TweenSystem tweens)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            tweens.Stop(objects[i]);
        }
    }

    /// <summary>
    /// Puts the tree back as built and registers it again; the caller holds the wake-ups back, as
    /// for a build, so Awake and OnEnable follow in creation order.
    /// </summary>
    public GameObject Revive(Loop.GameRuntime runtime)
    {
        destroyedCount = 0;
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i].transform.ForgetChildren();
            objects[i].transform.DetachFromParent();
        }

        for (int i = 0; i < objects.Length; i++)
        {
            ref readonly var b = ref builtObjects[i];
            var go = objects[i];
            go.Revive(b.name, b.tag, b.layer, b.activeSelf, b.activeInTree);
            go.transform.Revive(b.parent < 0 ? null : objects[b.parent].transform, b.position, b.rotation, b.scale);
        }

        for (int i = 0; i < components.Length; i++)
        {
            var c = components[i];
            c.Revive(builtComponents[i].enabled);
            builtComponents[i].Restore(c);
        }

        for (int i = 0; i < components.Length; i++)
        {
            components[i].RunOnReuse();
        }

        for (int i = 0; i < objects.Length; i++)
        {
            runtime.RegisterObject(objects[i]);
        }

        for (int i = 0; i < components.Length; i++)
        {
            runtime.lifecycle.Register(components[i]);
        }

        return objects[0];
    }

    private struct BuiltObject
    {
        public int parent;
        public string name;
        public string tag;
        public int layer;
        public bool activeSelf;
        public bool activeInTree;
        public Vector3 position;
        public Quaternion rotation;
        public Vector3 scale;
    }

    // The settings of the engine's own components, as built; game components put theirs back in OnReuse.
    private struct BuiltComponent
    {
        public bool enabled;

        // Sprite renderers.
        public Sprite? sprite;
        public Color color;
        public bool flipX;
        public bool flipY;
        public string sortingLayerName;
        public int sortingOrder;
        public SpriteMaskInteraction maskInteraction;
        public Material? material;

        // Bodies (off the world while destroyed, so their setters only keep the values).
        public bool kinematic;
        public Vector2 velocity;
        public float angularVelocity;
        public float mass;
        public float gravityScale;
        public RigidbodyConstraints2D constraints;

        // Colliders.
        public bool trigger;
        public PhysicsMaterial2D? physicsMaterial;
        public Vector2 offset;
        public float radius;
        public Vector2 size;

        public static BuiltComponent Of(Component c)
        {
            var b = new BuiltComponent { enabled = c.enabled, sortingLayerName = string.Empty };
            switch (c)
            {
                case SpriteRenderer r:
                    b.sprite = r.sprite;
                    b.color = r.color;
                    b.flipX = r.flipX;
                    b.flipY = r.flipY;
                    b.sortingLayerName = r.sortingLayerName;
                    b.sortingOrder = r.sortingOrder;
                    b.maskInteraction = r.maskInteraction;
                    b.material = r.materialIfAny;
                    break;
                case Rigidbody2D rb:
                    b.kinematic = rb.isKinematic;
                    b.velocity = rb.velocity;
                    b.angularVelocity = rb.angularVelocity;
                    b.mass = rb.mass;
                    b.gravityScale = rb.gravityScale;
                    b.constraints = rb.constraints;
                    break;
                case Collider2D col:
                    b.trigger = col.isTrigger;
                    b.physicsMaterial = col.sharedMaterial;
                    b.offset = col.offset;
                    b.radius = col is CircleCollider2D circle ? circle.radius : 0f;
                    b.size = col is BoxCollider2D box ? box.size : default;
                    break;
            }

            return b;
        }

        public readonly void Restore(Component c)
        {
            switch (c)
            {
                case SpriteRenderer r:
                    r.sprite = sprite;
                    r.color = color;
                    r.flipX = flipX;
                    r.flipY = flipY;
                    r.sortingLayerName = sortingLayerName;
                    r.sortingOrder = sortingOrder;
                    r.maskInteraction = maskInteraction;
                    r.materialIfAny = material;
                    break;
                case Rigidbody2D rb:
                    rb.isKinematic = kinematic;
                    rb.velocity = velocity;
                    rb.angularVelocity = angularVelocity;
                    rb.mass = mass;
                    rb.gravityScale = gravityScale;
                    rb.constraints = constraints;

                    // What the last life's steps left for drawing; a new body starts with none.
                    rb.drawFromPosition = default;
                    rb.drawFromAngle = 0f;
                    rb.settledPosition = default;
                    rb.settledRotation = default;
                    rb.settled = false;
                    rb.syncedPosition = default;
                    rb.syncedAngle = 0f;
                    rb.frozenY = 0f;
                    break;
                case Collider2D col:
                    col.isTrigger = trigger;
                    col.sharedMaterial = physicsMaterial;
                    col.offset = offset;
                    if (col is CircleCollider2D circle)
                    {
                        circle.radius = radius;
                    }
                    else if (col is BoxCollider2D box)
                    {
                        box.size = size;
                    }

                    break;
            }
        }
    }
}
