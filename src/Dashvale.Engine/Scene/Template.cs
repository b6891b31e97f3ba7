namespace Dashvale.Engine.Scene;

/// <summary>
/// A named builder for an object tree: each Instantiate runs it and gets a fresh tree with its
/// own components and tuning values, never a shallow copy of another object.
/// A pooled template keeps the trees it made once every object of one has been destroyed, and
/// Instantiate hands such a tree out again put back as the builder left it: the objects' names,
/// tags, layers, activity, parents and local poses, the components' enabled flags, the engine's
/// own components' settings, and whatever each component puts back in its
/// <see cref="Component"/>.OnReuse. For things that churn (balls, coins, track pieces, bursts).
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
        : this(name, build, pooled: false)
    {
    }

    public Template(string name, Func<GameObject> build, bool pooled)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
        this.pooled = pooled;
    }

    public string name { get; }

    /// <summary>Whether destroyed trees of this template are kept and handed out again.</summary>
    public bool pooled { get; }

    internal GameObject Build()
    {
        var root = build();
        if (root == null)
        {
            throw new InvalidOperationException("The template '" + name + "' built nothing.");
        }

        return root;
    }

    public override string ToString() => name;
}
