namespace Dashvale.Engine.Loop;

/// <summary>A component's callback failed while the runtime was asked to rethrow such failures.</summary>
public sealed class CallbackException : Exception
{
    public CallbackException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
