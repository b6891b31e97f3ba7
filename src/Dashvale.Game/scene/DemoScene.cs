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

        var groundSprite = new Sprite("ground", 600, 60, 100, c =>
        {
            c.RoundedRectangle(0, 0, 600, 60, 14, Color.Hex("#5B8C3A"));
            c.RoundedRectangle(0, 0, 600, 18, 9, Color.Hex("#7CC04F"));
        });
        var ground = new GameObject("ground") { tag = "Ground" };
        ground.transform.position = new Vector3(0, -2f, 0);
        ground.AddComponent(new SpriteRenderer { sprite = groundSprite });
        ground.AddComponent(new BoxCollider2D { size = new Vector2(6f, 0.6f) });

        var ballSprite = new Sprite("ball", 64, 64, 128, c =>
        {
            c.Circle(new Vector2(32, 32), 30, Color.Hex("#E94F37"));
            c.Circle(new Vector2(24, 22), 8, Color.white.WithAlpha(0.55f));
        });
        var ball = new GameObject("ball");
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
        character.transform.position = new Vector3(1f, -1.2f, 0);
        character.AddComponent(new SpriteRenderer { sprite = hero, sortingOrder = 1 });
    }
}
