namespace Dashvale.Game.Core;

/// <summary>
/// A component reached through <see cref="Instance"/>: the active one found in the loaded
/// scenes, or else a new object named after the type (its short name, without the namespace)
/// and " (Singleton)" that survives scene loads. A component found in the scene is used as it is.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    // One lock and one instance for each T; the lock is re-entrant, so T's own creation may read Instance.
    private static readonly object m_Lock = new();
    private static T? m_Instance;

    public static T Instance
    {
        get
        {
            lock (m_Lock)
            {
                if (!m_Instance.IsAlive())
                {
                    m_Instance = FindObjectOfType<T>();
                    if (m_Instance == null)
                    {
                        var holder = new GameObject(typeof(T).Name + " (Singleton)");
                        m_Instance = holder.AddComponent<T>();
                        DontDestroyOnLoad(holder);
                    }
                }

                return m_Instance!;
            }
        }
    }
}
