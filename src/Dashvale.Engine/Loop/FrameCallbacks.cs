namespace Dashvale.Engine.Loop;

/// <summary>The per-frame callbacks a component type overrides; only those are ever called on it.</summary>
[Flags]
internal enum FrameCallbacks : byte
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
