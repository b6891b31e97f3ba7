namespace Dashvale.Engine.Scene;

/// <summary>
/// A named builder for an object tree: each Instantiate runs it and gets a fresh tree with its
/// own components and tuning values, never a shallow copy of another object.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string name { get; }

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
