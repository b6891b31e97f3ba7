namespace Dashvale.Game.Scene;

/// <summary>
/// The runtime's objects that carry one tag, in creation order, kept up to date without walking
/// hundreds of objects every frame. The runtime appends new objects to its list and removes
/// others without reordering it, so while the object that was last at the previous look is still
/// where it was, nothing was removed and only the objects after it are new. Any removal means
/// one full walk. Tags are set as objects are built, so an object is taken when it is first seen;
/// callers still check each one's tag and activity when they use it.
/// </summary>
internal sealed class TaggedObjects(string tag)
{
    private readonly List<GameObject> found = new(32);
    private GameRuntime? runtime;
    private GameObject? last;
    private int seen;

    public int Count => found.Count;

    public GameObject this[int index] => found[index];

    /// <summary>Brings the list up to date with the runtime's objects; call between frames.</summary>
    public void Refresh(GameRuntime current)
    {
        var objects = current.Objects;
        int count = objects.Count;
        int start = seen;
        bool unchangedBefore = current == runtime && count >= seen && (seen == 0 ? last == null : ReferenceEquals(objects[seen - 1], last));
        if (!unchangedBefore)
        {
            found.Clear();
            start = 0;
        }

        for (int i = start; i < count; i++)
        {
            var go = objects[i];
            if (go.CompareTag(tag))
            {
                found.Add(go);
            }
        }

        runtime = current;
        seen = count;
        last = count > 0 ? objects[count - 1] : null;
    }
}
