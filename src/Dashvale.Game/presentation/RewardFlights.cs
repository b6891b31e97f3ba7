using System.Globalization;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Tokens that fly from where a reward was earned to the run's gem counter: a gem from the
/// near-miss word, a coin's value from where it was caught. They are drawn-only interface
/// objects on the counters' canvas (no body, no tag, nothing reads them); when one lands the
/// counter's badge pops. The counter's number is the game's and changes when it always did.
/// </summary>
public sealed class RewardFlights : Component
{
    public static RewardFlights? instance;

    /// <summary>Where tokens land: the counter's gem.</summary>
    public RectTransform? gemIcon;

    /// <summary>Popped as each token lands.</summary>
    public CounterPop? counterPop;

    public Sprite? gemSprite;

    public Color valueColor = Color.white;

    public float valueFontSize = 40f;

    /// <summary>Seconds from the start to the counter.</summary>
    public float flightTime = 0.45f;

    private const int PoolSize = 8;

    // Where the path bends, left of the gem and to the side it came from, in gem widths.
    private const float BendOut = 2f;
    private const float BendBelow = 0.9f;
    private static readonly Vector2 GemSize = new(40f, 40f);
    private static readonly Vector2 ValueSize = new(140f, 50f);

    private readonly Flight[] flights = new Flight[PoolSize];
    private readonly Dictionary<int, string> valueTexts = [];

    protected override void Awake()
    {
        InstanceRegistration.Plain(ref instance, this);
        for (int i = 0; i < PoolSize; i++)
        {
            // Half the pool are gems, half are values; neither catches the pointer.
            var rect = RectTransform.Create("reward token", transform);
            rect.sizeDelta = i % 2 == 0 ? GemSize : ValueSize;
            Graphic look = i % 2 == 0
                ? rect.gameObject.AddComponent(new Image { sprite = gemSprite, raycastTarget = false })
                : rect.gameObject.AddComponent(new Text { fontSize = valueFontSize, color = valueColor });
            rect.gameObject.SetActive(false);
            flights[i] = new Flight { rect = rect, look = look, isGem = i % 2 == 0 };
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void LateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < flights.Length; i++)
        {
            var f = flights[i];
            if (!f.live)
            {
                continue;
            }

            // The counter went away with the run: nothing to land on.
            if (gemIcon == null || !gemIcon.gameObject.activeInHierarchy)
            {
                End(f);
                continue;
            }

            f.age += dt;
            float t = f.age / flightTime;
            if (t >= 1f)
            {
                End(f);
                counterPop?.Pop();
                continue;
            }

            Place(f, t);
        }
    }

    /// <summary>A gem from a world point to the counter.</summary>
    public void GemFrom(Vector3 world) => Launch(world, isGem: true, null);

    /// <summary>A coin's value ("+5") from a world point to the counter.</summary>
    public void ValueFrom(Vector3 world, int value)
    {
        if (!valueTexts.TryGetValue(value, out string? text))
        {
            text = "+" + value.ToString(CultureInfo.InvariantCulture);
            valueTexts[value] = text;
        }

        Launch(world, isGem: false, text);
    }

    /// <summary>Tokens in the air, for tests.</summary>
    public int flying
    {
        get
        {
            int n = 0;
            for (int i = 0; i < flights.Length; i++)
            {
                n += flights[i].live ? 1 : 0;
            }

            return n;
        }
    }

    private void Launch(Vector3 world, bool isGem, string? text)
    {
        var camera = Camera.main;
        if (camera == null || gemIcon == null || !gemIcon.gameObject.activeInHierarchy)
        {
            return;
        }

        var f = Free(isGem);
        if (f == null)
        {
            return;
        }

        if (text != null && f.look is Text label)
        {
            label.text = text;
        }

        var p = camera.WorldToScreenPoint(world);
        f.from = new Vector2(p.X, p.Y);
        f.age = 0f;
        f.live = true;
        f.rect.gameObject.SetActive(true);
        Place(f, 0f);
    }

    private Flight? Free(bool isGem)
    {
        Flight? oldest = null;
        for (int i = 0; i < flights.Length; i++)
        {
            var f = flights[i];
            if (f.isGem != isGem)
            {
                continue;
            }

            if (!f.live)
            {
                return f;
            }

            if (oldest == null || f.age > oldest.age)
            {
                oldest = f;
            }
        }

        // All in the air: the oldest lands now and starts again.
        if (oldest != null)
        {
            counterPop?.Pop();
        }

        return oldest;
    }

    private void Place(Flight f, float t)
    {
        var gem = gemIcon!.GetViewportRect();
        var to = gem.center;

        // It leaves at once, then speeds up as it swings into the counter. It comes in from the
        // gem's far side, away from the digits on its right, so its path never crosses them.
        float u = t * (0.35f + (0.65f * t));
        float unit = gem.width;
        var bend = new Vector2(to.X - (BendOut * unit), f.from.Y < to.Y ? to.Y - (BendBelow * unit) : to.Y + (BendBelow * unit));
        float a = 1f - u;
        var at = (a * a * f.from) + (2f * a * u * bend) + (u * u * to);
        f.rect.PlacePivotAt(at);

        float start = f.isGem ? 1.35f : 1.1f;
        float end = f.isGem ? 0.95f : 0.6f;
        float s = start + ((end - start) * u);
        f.rect.localScale = new Vector2(s, s);
    }

    private static void End(Flight f)
    {
        f.live = false;
        f.rect.gameObject.SetActive(false);
    }

    private sealed class Flight
    {
        public required RectTransform rect;
        public required Graphic look;
        public required bool isGem;
        public Vector2 from;
        public float age;
        public bool live;
    }
}
