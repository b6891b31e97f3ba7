/*
 * Tests the pool behind a Template made with pooled: true. A tree is instantiated, changed,
 * destroyed and stepped past its wait with Retire; the next Instantiate must then return the same
 * objects in the state BuildBall gives them. KeptTrees shows how many ended trees the runtime
 * holds for a template. The tests also cover the cases where a tree must not come back: too early,
 * after losing a component, or while one of its objects is still alive.
 */
using System.Collections;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Physics;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;
using Dashvale.Engine.Tweening;

namespace Dashvale.Engine.Tests.Scene;

/// <summary>
/// A pooled template hands a destroyed tree out again, once it has waited, exactly as built:
/// nothing of its last life may reach the next one.
/// </summary>
public class PooledTemplateTests
{
    // A small ball: a body, a collider and a picture on the root, a child icon with its own picture.
    private sealed class Ball : Component
    {
        /// <summary>
        /// Set back by OnReuse, so a value above 0 after a reuse was counted during the new life.
        /// </summary>
        public int counter;
        /// <summary>
        /// Not set back on reuse, so it counts the lives of the component.
        /// </summary>
        public int awakes;
        public Action? onUpdate;

        protected override void Awake() => awakes++;

        protected override void Update() => onUpdate?.Invoke();

        protected override void OnReuse() => counter = 0;

        public void Tick() => counter++;

        /// <summary>
        /// Never ends by itself, so a routine that outlived its tree would go on raising the
        /// counter each frame.
        /// </summary>
        public IEnumerator Count()
        {
            while (true)
            {
                counter++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// The two materials differ in both numbers, so a collider left with Ice shows in its fixture
    /// too: its restitution would be 0.1 and not 0.9.
    /// </summary>
    private static readonly PhysicsMaterial2D Rubber = new("rubber", 0.9f, 0.3f);
    private static readonly PhysicsMaterial2D Ice = new("ice", 0.1f, 0f);

    /// <summary>
    /// Serves pooled and unpooled templates alike. The values set here are the ones a reused tree
    /// is checked against, so a change here must be carried into AReusedTreeCarriesNothingOver.
    /// </summary>
    private static GameObject BuildBall()
    {
        var ball = new GameObject("ball") { tag = "Obstacle", layer = 8 };
        ball.AddComponent(new SpriteRenderer { sortingOrder = 6, color = Color.white });
        ball.AddComponent(new Rigidbody2D { isKinematic = true, gravityScale = 0.5f });
        ball.AddComponent(new CircleCollider2D { radius = 0.3f, sharedMaterial = Rubber });
        var icon = new GameObject("icon", ball.transform, new Vector3(0f, 1f, 0f));
        icon.AddComponent(new SpriteRenderer { sortingOrder = 10 });
        ball.AddComponent<Ball>();
        return ball;
    }

    private static HeadlessHost Host()
    {
        // Errors thrown in callbacks are rethrown, so a failing Awake, Update or OnReuse fails the
        // test instead of passing unseen.
        var host = new HeadlessHost(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });
        host.runtime.LoadSceneNow("pool", () => new GameObject("ground").AddComponent(new BoxCollider2D { size = new Vector2(20f, 1f) }));
        return host;
    }

    // Frames of 1/60 s until a kept tree's wait is over.
    private static readonly int WaitOver = Math.Max(TemplatePools.WaitFrames, (int)Math.Ceiling(TemplatePools.WaitSeconds * 60)) + 1;

    /// <summary>Destroys the tree and steps until its wait is over.</summary>
    private static void Retire(HeadlessHost host, GameObject tree)
    {
        Component.Destroy(tree);
        // WaitOver is one frame more than the longer of the two waits, the one in frames and the
        // one in seconds at 60 frames a second, so both have passed.
        host.Step(WaitOver);
    }

    [Fact]
    public void ADestroyedTreeIsHandedOutAgainOnlyAfterItsWait()
    {
        using var host = Host();
        var template = new Template("ball", BuildBall, pooled: true);
        var first = Component.Instantiate(template);
        Component.Destroy(first);
        host.Step();

        // Straight after its end it is kept, not yet handed out: a new tree is built meanwhile.
        Assert.Equal(1, host.runtime.KeptTrees(template));
        var second = Component.Instantiate(template);
        Assert.NotSame(first, second);

        // With the step above this makes WaitOver - 1 frames, when the tree must still be waiting.
        // The two steps further down bring it to WaitOver + 1, past the wait.
        host.Step(WaitOver - 2);
        Assert.NotSame(first, Component.Instantiate(template));
        host.Step(2);
        var third = Component.Instantiate(template);
        Assert.Same(first, third);
        Assert.True(third.IsAlive());
        // Handing a tree out takes it from the pool, so it cannot be given to a second caller.
        Assert.Equal(0, host.runtime.KeptTrees(template));

        // A template that does not pool always builds.
        var plain = new Template("plain", BuildBall);
        var once = Component.Instantiate(plain);
        Retire(host, once);
        Assert.NotSame(once, Component.Instantiate(plain));
    }

    [Fact]
    public void AReusedTreeWakesAndIsWalkedAsANewOne()
    {
        using var host = Host();
        var template = new Template("ball", BuildBall, pooled: true);
        var journal = new List<string>();
        var old = Component.Instantiate(template);
        // Made after the old tree but before its reuse. If a reused tree kept its first place in
        // the order, it would be updated before this one.
        var earlier = new GameObject("made before the reuse").AddComponent<Ball>();
        earlier.onUpdate = () => journal.Add("earlier");
        Retire(host, old);

        var again = Component.Instantiate(template);
        var ball = again.GetComponent<Ball>()!;
        ball.onUpdate = () => journal.Add("reused");
        var later = new GameObject("made after the reuse").AddComponent<Ball>();
        later.onUpdate = () => journal.Add("later");
        // Awake ran once when the tree was built and once more when it was handed out again.
        Assert.Equal(2, ball.awakes);
        Assert.True(ball.isActiveAndEnabled);

        // The earlier ball has been updating during the frames of Retire, so its entries are
        // dropped before the one frame that counts.
        journal.Clear();
        host.Step();
        Assert.Equal(["earlier", "reused", "later"], journal);

        // The object list holds it once, at the end, as for a new object.
        var objects = host.runtime.Objects;
        Assert.Single(objects, o => o == again);
        Assert.True(objects.ToList().IndexOf(again) > objects.ToList().IndexOf(earlier.gameObject));
    }

    /// <summary>What a life can do to a tree, each a case the next life must not see.</summary>
    public static TheoryData<string> LastLives() =>
    [
        "pose", "scale", "name, tag and layer", "icon hidden", "icon taken out", "icon lent to another object",
        "picture", "motion", "material", "trigger", "collider off", "state", "routine", "delayed call", "tween",
        "later destruction",
    ];

    [Theory]
    [MemberData(nameof(LastLives))]
    public void AReusedTreeCarriesNothingOver(string lastLife)
    {
        using var host = Host();
        var template = new Template("ball", BuildBall, pooled: true);
        var old = Component.Instantiate(template, new Vector3(1f, 2f, 0f), Quaternion.Identity);
        var icon = old.transform.GetChild(0).gameObject;
        var ball = old.GetComponent<Ball>()!;
        var other = new GameObject("holder");
        // Lets the first life run a frame before it is changed, so the change meets a tree already
        // in use.
        host.Step();
        Live(lastLife, old, icon, ball, other);
        host.Step();
        Retire(host, old);
        if (lastLife == "later destruction")
        {
            // The tree is destroyed by Retire while its own destruction 0.4 s later is still
            // pending; the two together must put it in the pool only once.
            Assert.Equal(1, host.runtime.KeptTrees(template));
        }

        var again = Component.Instantiate(template, new Vector3(-1f, 3f, 0f), Rotation.Euler(0f, 0f, 30f));
        Assert.Same(old, again);
        // 30 frames are 0.5 s, longer than the delayed call's 0.3 s and the later destruction's
        // 0.4 s, so either would show if it were still pending in the new life.
        host.Step(30);

        // As a newly built ball would be 30 frames on.
        var fresh = Component.Instantiate(new Template("fresh ball", BuildBall), new Vector3(-1f, 3f, 0f), Rotation.Euler(0f, 0f, 30f));
        Assert.True(again.IsAlive());
        Assert.Equal(("ball", "Obstacle", 8, true), (again.name, again.tag, again.layer, again.activeSelf));
        Assert.Equal(new Vector3(0f, 1f, 0f), icon.transform.localPosition);
        // The icon variable still points at the first life's object, so this shows that the same
        // icon went back to its root and was not replaced by a new one.
        Assert.Same(again.transform, icon.transform.parent);
        Assert.Equal(1, again.transform.childCount);
        Assert.Equal(0, other.transform.childCount);
        Assert.True(icon.activeInHierarchy);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.Equal(Vector3.One, icon.transform.localScale);

        var picture = again.GetComponent<SpriteRenderer>()!;
        var freshPicture = fresh.GetComponent<SpriteRenderer>()!;
        Assert.Equal((freshPicture.color, freshPicture.sortingOrder, freshPicture.maskInteraction, freshPicture.enabled), (picture.color, picture.sortingOrder, picture.maskInteraction, picture.enabled));

        var body = again.GetComponent<Rigidbody2D>()!;
        Assert.True(body.isKinematic);
        // The motion case leaves the body moving and not kinematic. Any speed or gravity carried
        // over would also have shifted the position checked below during the 30 frames.
        Assert.Equal(Vector2.Zero, body.velocity);
        Assert.Equal(0f, body.angularVelocity);
        Assert.Equal(new Vector2(-1f, 3f), body.position);
        Assert.Equal(30f, again.transform.eulerAngles.Z, 3);

        var collider = again.GetComponent<CircleCollider2D>()!;
        Assert.Equal((Rubber, false, true, 0.3f), (collider.sharedMaterial, collider.isTrigger, collider.enabled, collider.radius));
        // The collider must have a live fixture again, and the material and trigger flag must have
        // reached it and not just the component's properties.
        Assert.NotNull(collider.fixture);
        Assert.Equal(0.9f, collider.fixture!.Restitution);
        Assert.False(collider.fixture.IsSensor);

        // Nothing of the last life runs on: its routine, its delayed call, its tween, its later end.
        Assert.Equal(0, ball.counter);
        Assert.Equal(new Vector3(-1f, 3f, 0f), again.transform.position);
    }

    /// <summary>
    /// Applies one named change to the first life. The names must match those in LastLives: one
    /// without a case here would change nothing and its test would pass without checking anything.
    /// </summary>
    private static void Live(string lastLife, GameObject old, GameObject icon, Ball ball, GameObject other)
    {
        switch (lastLife)
        {
            // Root and icon are both moved, since the pose has to be restored for the children as
            // well as the root.
            case "pose": old.transform.position = new Vector3(4f, 4f, 0f); icon.transform.localPosition = new Vector3(2f, 0f, 0f); break;
            case "scale": old.transform.localScale = new Vector3(1.2f, 0.7f, 1f); icon.transform.localScale = Vector3.Zero; break;
            case "name, tag and layer": old.name = "spent"; old.tag = "Untagged"; old.layer = 0; break;
            case "icon hidden": icon.SetActive(false); break;
            case "icon taken out": icon.transform.SetParent(null); break;
            case "icon lent to another object": icon.transform.SetParent(other.transform); break;
            case "picture": var r = old.GetComponent<SpriteRenderer>()!; r.color = Color.clear; r.sortingOrder = 99; r.maskInteraction = SpriteMaskInteraction.VisibleInsideMask; r.enabled = false; break;
            case "motion": var b = old.GetComponent<Rigidbody2D>()!; b.isKinematic = false; b.velocity = new Vector2(3f, 5f); b.angularVelocity = 90f; break;
            case "material": old.GetComponent<Collider2D>()!.sharedMaterial = Ice; break;
            case "trigger": old.GetComponent<Collider2D>()!.isTrigger = true; break;
            case "collider off": old.GetComponent<Collider2D>()!.enabled = false; break;
            case "state": ball.counter = 7; break;
            case "routine": ball.StartCoroutine(ball.Count()); break;
            case "delayed call": ball.Invoke(ball.Tick, 0.3f); break;
            case "tween": Tween.MoveTo(old, new Vector3(5f, 5f, 0f), 3f); break;
            case "later destruction": Component.Destroy(old, 0.4f); break;
        }

        // An icon that has left its parent is not destroyed with the old tree. Left alive it would
        // keep the tree out of the pool, as ATreeWaitsForAllOfItsObjects shows.
        if (lastLife is "icon taken out" or "icon lent to another object")
        {
            // The icon ends on its own, as a ball's shadow does.
            Component.Destroy(icon);
        }
    }

    [Fact]
    public void ATreeThatLostAComponentIsNeverHandedOutAgain()
    {
        using var host = Host();
        var template = new Template("ball", BuildBall, pooled: true);
        var old = Component.Instantiate(template);
        Component.Destroy(old.GetComponent<SpriteRenderer>());
        // Gives the component's removal a frame to take effect before the tree itself is
        // destroyed.
        host.Step();
        Retire(host, old);
        // Zero although the wait is over: a tree that no longer has all its components is dropped,
        // not kept.
        Assert.Equal(0, host.runtime.KeptTrees(template));
        Assert.NotSame(old, Component.Instantiate(template));
    }

    [Fact]
    public void ATreeWaitsForAllOfItsObjects()
    {
        using var host = Host();
        var template = new Template("ball", BuildBall, pooled: true);
        var old = Component.Instantiate(template);
        var icon = old.transform.GetChild(0);
        // Once taken out, the icon survives the destruction of its root, so the tree has ended
        // only in part.
        icon.SetParent(null);
        Retire(host, old);
        Assert.Equal(0, host.runtime.KeptTrees(template));

        // The last object of the tree ends here, and only then does the tree count as kept and can
        // be handed out.
        Retire(host, icon.gameObject);
        Assert.Equal(1, host.runtime.KeptTrees(template));
        Assert.Same(old, Component.Instantiate(template));
    }
}
