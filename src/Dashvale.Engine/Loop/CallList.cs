using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Loop;

/// <summary>
/// The components that take one frame callback, kept in creation order and walked through a
/// snapshot, so a callback that adds, removes, enables or disables components never disturbs
/// the walk. The walk reads as a pass over all components in creation order that checks each
/// one when it gets there: one that leaves before its turn is skipped by the caller's check,
/// and one that joins ahead of the walk's position is still reached in this walk.
/// </summary>
internal sealed class CallList
{
    private readonly List<Component> members = [];
    private readonly List<Component> walk = [];
    private bool walking;
    private int cursor;
    private long walkEnd;

    public int Count => members.Count;

    /// <summary>Adds the component in its creation-order place; nothing if it is in already.</summary>
    public void Add(Component c)
    {
        int at = IndexOf(members, c.creationOrder);
        if (at >= 0)
        {
            return;
        }

        members.Insert(~at, c);
        if (walking && c.creationOrder < walkEnd)
        {
            // Ahead of the walk and not in its snapshot: the walk will reach it.
            int w = IndexOf(walk, c.creationOrder);
            if (w < 0 && ~w > cursor)
            {
                walk.Insert(~w, c);
            }
        }
    }

    public void Remove(Component c)
    {
        int at = IndexOf(members, c.creationOrder);
        if (at >= 0)
        {
            members.RemoveAt(at);
        }
    }

    /// <summary>
    /// Starts a walk over a snapshot of the members; components created from creation number
    /// <paramref name="end"/> on are left for the next walk even if they join during this one.
    /// </summary>
    public void BeginWalk(long end = long.MaxValue)
    {
        if (walking)
        {
            throw new InvalidOperationException("A frame callback walk cannot start inside another walk of the same callback.");
        }

        walk.AddRange(members);
        walking = true;
        cursor = -1;
        walkEnd = end;
    }

    public bool Next(out Component c)
    {
        cursor++;
        if (cursor < walk.Count)
        {
            c = walk[cursor];
            return true;
        }

        c = null!;
        return false;
    }

    /// <summary>Ends the walk and lets go of the snapshot, so it keeps no destroyed component alive.</summary>
    public void EndWalk()
    {
        walk.Clear();
        walking = false;
    }

    // Binary search by creation number: the index, or the complement of where it would go.
    private static int IndexOf(List<Component> list, long order)
    {
        int lo = 0;
        int hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            long here = list[mid].creationOrder;
            if (here == order)
            {
                return mid;
            }

            if (here < order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return ~lo;
    }
}
