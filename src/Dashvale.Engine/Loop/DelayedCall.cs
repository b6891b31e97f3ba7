using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Loop;

/// <summary>A pending Invoke: an operation of a component, due at a game time.</summary>
internal struct DelayedCall
{
    public Component owner;
    public Action method;
    public double due;
    public float repeatRate;
    public long order;
}
