/*
 * Builds a scene that stands by itself, with its sprites drawn in code and none of the game's
 * managers. Build places a camera, a sky, a ball above solid ground, a still figure, and a canvas
 * with a title and a button. One particle system is shared: DemoBurstTimer plays it at intervals,
 * and the button plays it on a click.
 */
namespace Dashvale.Game.Scene;

/// <summary>
/// A small showcase used while the game's own scene is being built: a camera, some sprites,
/// a ball bouncing on the ground.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -20);
        cameraObject.AddComponent(new Camera { orthographicSize = 5f, backgroundColor = Color.Hex("#BFE3F5") });

        var sky = new Sprite("sky", 90, 160, 18, c => c.VerticalGradient(0, 0, 90, 160, Color.Hex("#8FD3FF"), Color.Hex("#FDF6E3")));
        new GameObject("sky").AddComponent(new SpriteRenderer { sprite = sky, sortingLayerName = "Background" });

        // 600 by 60 pixels at 100 pixels per unit gives 6 by 0.6 units, the size of the collider
        // below. Resize both together, or the ball will bounce off something other than what is
        // drawn.
        var groundSprite = new Sprite("ground", 600, 60, 100, c =>
        {
            // Pixel rows count down from the top, so the second rectangle lays an 18-pixel grass
            // band over the upper edge of the earth.
            c.RoundedRectangle(0, 0, 600, 60, 14, Color.Hex("#5B8C3A"));
            c.RoundedRectangle(0, 0, 600, 18, 9, Color.Hex("#7CC04F"));
        });
        var ground = new GameObject("ground") { tag = "Ground" };
        ground.transform.position = new Vector3(0, -2f, 0);
        ground.AddComponent(new SpriteRenderer { sprite = groundSprite });
        ground.AddComponent(new BoxCollider2D { size = new Vector2(6f, 0.6f) });

        // 64 pixels at 128 per unit is half a unit across, which the collider's radius of 0.25
        // matches.
        var ballSprite = new Sprite("ball", 64, 64, 128, c =>
        {
            c.Circle(new Vector2(32, 32), 30, Color.Hex("#E94F37"));
            c.Circle(new Vector2(24, 22), 8, Color.white.WithAlpha(0.55f));
        });
        var ball = new GameObject("ball");
        // The ground's top is at -2 + 0.3 = -1.7, so the ball's centre has 4.45 units to fall
        // before it touches at -1.45.
        ball.transform.position = new Vector3(-1f, 3f, 0);
        ball.AddComponent(new SpriteRenderer { sprite = ballSprite, sortingOrder = 2 });
        ball.AddComponent(new Rigidbody2D());
        ball.AddComponent(new CircleCollider2D { radius = 0.25f, sharedMaterial = new PhysicsMaterial2D("bouncy", 0.8f) });

        var hero = new Sprite("hero", 80, 100, 100, c =>
        {
            c.RoundedRectangle(10, 20, 60, 70, 24, Color.Hex("#F2B134"));
            c.Circle(new Vector2(30, 45), 6, Color.Hex("#2E2E3A"));
            c.Circle(new Vector2(52, 45), 6, Color.Hex("#2E2E3A"));
            c.RoundedRectangle(14, 86, 20, 12, 6, Color.Hex("#3A3A4A"));
            c.RoundedRectangle(46, 86, 20, 12, 6, Color.Hex("#3A3A4A"));
        });
        var character = new GameObject("hero");
        // The picture is one unit tall, so at -1.2 its lower edge meets the ground's top at -1.7.
        // It has no body or collider, so the ball passes it by.
        character.transform.position = new Vector3(1f, -1.2f, 0);
        character.AddComponent(new SpriteRenderer { sprite = hero, sortingOrder = 1 });

        var burstObject = new GameObject("burst");
        burstObject.transform.position = new Vector3(0f, 1.5f, 0f);
        var burst = burstObject.AddComponent(new ParticleSystem
        {
            burstCount = 40,
            startSpeed = 3f,
            startLifetime = 1.2f,
            gravityModifier = 0.4f,
            startColor = Color.Hex("#FFD23F"),
            endColor = Color.Hex("#EE4266").WithAlpha(0f),
            startSize = 0.22f,
            sortingOrder = 5,
        });
        // The timer and the button below hold this same particle system, so it has to exist before
        // either is wired.
        burstObject.AddComponent(new DemoBurstTimer { burst = burst });

        var canvas = new GameObject("Canvas").AddComponent<Engine.UI.Canvas>();
        var title = Engine.UI.RectTransform.Create("title", canvas.transform);
        // Equal anchors pin the title to one point, the top centre, so sizeDelta is its full size
        // and the negative y moves it down from the edge.
        title.anchorMin = title.anchorMax = new Vector2(0.5f, 1f);
        title.anchoredPosition = new Vector2(0, -90);
        title.sizeDelta = new Vector2(420, 80);
        title.gameObject.AddComponent(new Engine.UI.Text { text = "Dashvale", fontSize = 56, color = Color.Hex("#2E2E3A") });

        var buttonRect = Engine.UI.RectTransform.Create("burst button", canvas.transform);
        buttonRect.anchorMin = buttonRect.anchorMax = new Vector2(0.5f, 0f);
        buttonRect.anchoredPosition = new Vector2(0, 110);
        buttonRect.sizeDelta = new Vector2(260, 84);
        var buttonSprite = new Sprite("button", 260, 84, 100, c =>
        {
            // The dark shape goes first and reaches row 84. The face covers it down to row 76,
            // leaving an 8-pixel rim below.
            c.RoundedRectangle(0, 6, 260, 78, 30, Color.Hex("#2F7D32"));
            c.RoundedRectangle(0, 0, 260, 76, 30, Color.Hex("#4CAF50"));
        });
        buttonRect.gameObject.AddComponent(new Engine.UI.Image { sprite = buttonSprite });
        var button = buttonRect.gameObject.AddComponent<Engine.UI.Button>();
        // A click plays the burst at once and leaves the timer's rhythm as it was.
        button.onClick.AddListener(burst.Play);
        var label = Engine.UI.RectTransform.Create("label", buttonRect.transform);
        label.StretchToParent();
        label.gameObject.AddComponent(new Engine.UI.Text { text = "Burst!", fontSize = 34, color = Color.white });
    }

    /// <summary>Fires the demo burst now and then.</summary>
    private sealed class DemoBurstTimer : Component
    {
        public ParticleSystem? burst;

        /// <summary>
        /// Fires at 0.5, 2.0, 3.5 seconds and so on. The 1.5-second gap is longer than the burst's
        /// startLifetime of 1.2.
        /// </summary>
        protected override void Start() => InvokeRepeating(Fire, 0.5f, 1.5f);

        private void Fire() => burst?.Play();
    }
}
