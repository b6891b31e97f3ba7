using System.Collections;
using System.Reflection;
using Dashvale.Engine.Physics;
using Dashvale.Game.Hazards;
using Dashvale.Game.Scene;
using nkast.Aether.Physics2D.Dynamics;

namespace Dashvale.Game.Tests.Hazards;

/// <summary>
/// Balls, coins and the sniper's shots come back from their pools after whole lives in real runs (launched,
/// bounced, shadowed, collected, cleared at game over); each handed out again must be, field
/// for field, what a newly built one of its template is at the same place.
/// </summary>
public class PooledHazardTests
{
    [Fact]
    public void HazardsHandedOutAgainMatchNewlyBuiltOnes()
    {
        using var game = TestGame.Real(seed: 3);
        var demo = new AttractMode();
        int played = game.gm.GetGamesPlayed();
        double end = game.runtime.time + 900;
        while (game.gm.GetGamesPlayed() < played + 3)
        {
            Assert.True(game.runtime.time < end, "the demo stopped finishing runs");
            demo.Apply(game.runtime, HeadlessHost.FrameSeconds);
            game.host.Step();
        }

        game.host.Step(10);
        var cases = new List<(Template used, Template twin)>();
        var balls = game.gm.ballSpawner!.balls;
        var ballTwins = HazardsBuilder.BallTemplates();
        var coins = game.gm.coinSpawner!.balls;
        var coinTwins = HazardsBuilder.CoinTemplates();
        for (int i = 0; i < balls.Length; i++)
        {
            cases.Add((balls[i], ballTwins[i]));
        }

        for (int i = 0; i < coins.Length; i++)
        {
            cases.Add((coins[i], coinTwins[i]));
        }

        cases.Add((game.gm.ballSpawner.sniperScript!.ball!, HazardsBuilder.SpecialBall()));
        int compared = 0;
        foreach (var (used, twin) in cases)
        {
            if (game.runtime.KeptTrees(used) == 0)
            {
                continue;
            }

            var at = new Vector3(-3.8f, 1.5f, 0f);
            var turn = Rotation.Euler(0f, 0f, -30f);
            var again = Component.Instantiate(used, at, turn);
            var fresh = Component.Instantiate(twin, at, turn);
            Assert.NotNull(again.pooledTree);
            Compare(again.pooledTree!.members, fresh.pooledTree!.members, used.name);
            Component.Destroy(again);
            Component.Destroy(fresh);
            compared++;
        }

        // Every ball template has been used and kept in three runs.
        Assert.True(compared >= balls.Length, compared + " kinds were compared");
    }

    // Left from the last life but never read before being set again: a collider's last look at
    // its body's pose is taken anew at its first look, which a forgotten own pose makes a full one;
    // the pose and layer its last shape was built for are set again when it builds its next one
    // (the shot's collider, built switched off, has none until it is switched on); the world a
    // collider last joined is asked only once it is in it again.
    private static readonly HashSet<string> Scratch = ["Collider2D.seenBodyPose", "Collider2D.builtPose", "Collider2D.builtLayer", "Collider2D.world"];

    private static void Compare(IReadOnlyList<GameObject> reused, IReadOnlyList<GameObject> fresh, string kind)
    {
        Assert.Equal(fresh.Count, reused.Count);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < reused.Count; i++)
        {
            map[reused[i]] = fresh[i];
            map[reused[i].transform] = fresh[i].transform;
            var a = reused[i].Components;
            var b = fresh[i].Components;
            Assert.Equal(b.Count, a.Count);
            for (int k = 0; k < a.Count; k++)
            {
                map[a[k]] = b[k];
            }
        }

        for (int i = 0; i < reused.Count; i++)
        {
            var a = reused[i];
            var b = fresh[i];
            string where = kind + " / " + b.name;
            Assert.Equal((b.name, b.tag, b.layer, b.activeSelf, b.activeInHierarchy, b.destroyed), (a.name, a.tag, a.layer, a.activeSelf, a.activeInHierarchy, a.destroyed));
            Assert.True(Same(a.transform.parent, b.transform.parent, map), where + ": parent");
            Assert.Equal(b.transform.childCount, a.transform.childCount);
            Assert.Equal((b.transform.localPosition, b.transform.localRotation, b.transform.localScale, b.transform.position), (a.transform.localPosition, a.transform.localRotation, a.transform.localScale, a.transform.position));
            for (int k = 0; k < a.Components.Count; k++)
            {
                var ca = a.Components[k];
                var cb = b.Components[k];
                Assert.Equal(cb.GetType(), ca.GetType());
                for (var type = ca.GetType(); type != null && type != typeof(object); type = type.BaseType)
                {
                    foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (field.Name == nameof(Component.creationOrder) || Scratch.Contains(type.Name + "." + field.Name))
                        {
                            continue;
                        }

                        var va = field.GetValue(ca);
                        var vb = field.GetValue(cb);
                        Assert.True(Same(va, vb, map), where + ": " + type.Name + "." + field.Name + " is " + Show(va) + ", new " + Show(vb));
                    }
                }
            }
        }
    }

    // Equal values; references into the tree point at the same place of the other tree; physics
    // library objects in the same state; the per-tree material with the same settings.
    private static bool Same(object? a, object? b, Dictionary<object, object> map)
    {
        if (a == null || b == null)
        {
            return a == null && b == null;
        }

        if (map.TryGetValue(a, out var mapped))
        {
            return ReferenceEquals(mapped, b);
        }

        switch (a)
        {
            case Body x when b is Body y:
                return x.Position == y.Position && x.Rotation == y.Rotation && x.LinearVelocity == y.LinearVelocity
                    && x.AngularVelocity == y.AngularVelocity && x.BodyType == y.BodyType && x.FixtureList.Count == y.FixtureList.Count;
            case Fixture x when b is Fixture y:
                return x.Restitution == y.Restitution && x.Friction == y.Friction && x.IsSensor == y.IsSensor && x.Shape.Radius == y.Shape.Radius;
            case PhysicsMaterial2D x when b is PhysicsMaterial2D y:
                return x.name == y.name && x.bounciness == y.bounciness && x.friction == y.friction;
            case Array x when b is Array y:
                if (x.Length != y.Length)
                {
                    return false;
                }

                for (int i = 0; i < x.Length; i++)
                {
                    if (!Same(x.GetValue(i), y.GetValue(i), map))
                    {
                        return false;
                    }
                }

                return true;
            case ValueType or string:
                return a.Equals(b);
            case IEnumerable:
                return a.GetType() == b.GetType();
            default:
                return ReferenceEquals(a, b);
        }
    }

    private static string Show(object? value) => value switch
    {
        null => "null",
        GameObject go => "object " + go.name,
        Component c => c.GetType().Name + " on " + c.gameObject.name,
        _ => value.ToString() ?? "?",
    };
}
