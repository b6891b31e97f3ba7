using System.Runtime.InteropServices;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// A backend's textures, one for each sprite it has drawn, and when each goes. The drawn art is a
/// fixed set made at start (hidden screens included, so showing one never waits for its
/// pictures), kept while the cache lives. A picture read from a file is different: the game makes
/// a new sprite for each new file it shows (each death's picture on the share card), so one is
/// freed once <see cref="idleFrames"/> frames have gone by without drawing it; shown again, it is
/// read again. The backend says what a texture is and how it is freed; this class only decides.
/// Nothing allocates per frame.
/// </summary>
public sealed class TextureCache<TTexture>
{
    /// <summary>Two seconds of frames at 60 a second.</summary>
    public const int DefaultIdleFrames = 120;

    private readonly Dictionary<int, Entry> entries = [];

    // The ids of the pictures from files, the only ones ever freed before the end.
    private readonly List<int> fromFiles = [];
    private readonly Action<int, TTexture> free;
    private int frame;

    /// <param name="free">Frees one texture, given its sprite's id; called only between frames (from <see cref="NextFrame"/> or <see cref="Clear"/>).</param>
    public TextureCache(Action<int, TTexture> free, int idleFrames = DefaultIdleFrames)
    {
        this.free = free ?? throw new ArgumentNullException(nameof(free));
        this.idleFrames = idleFrames > 0 ? idleFrames : throw new ArgumentOutOfRangeException(nameof(idleFrames));
    }

    /// <summary>Frames a picture from a file stays without being drawn.</summary>
    public int idleFrames { get; }

    /// <summary>Textures held now.</summary>
    public int count => entries.Count;

    /// <summary>Whether the sprite has a texture, without counting it as drawn.</summary>
    public bool Contains(Sprite sprite) => entries.ContainsKey(sprite.id);

    /// <summary>The sprite's texture, counted as drawn in this frame; false when it has none.</summary>
    public bool TryGet(Sprite sprite, out TTexture texture)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(entries, sprite.id);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry))
        {
            texture = default!;
            return false;
        }

        entry.lastDrawn = frame;
        texture = entry.texture;
        return true;
    }

    /// <summary>Keeps the texture made for a sprite that had none (counted as drawn in this frame).</summary>
    public void Add(Sprite sprite, TTexture texture)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!entries.TryAdd(sprite.id, new Entry { texture = texture, lastDrawn = frame }))
        {
            throw new InvalidOperationException("The sprite " + sprite.name + " has a texture already.");
        }

        if (sprite.imageFile != null)
        {
            fromFiles.Add(sprite.id);
        }
    }

    /// <summary>Before a frame is drawn: frees the pictures from files that have not been drawn for <see cref="idleFrames"/> frames.</summary>
    public void NextFrame()
    {
        frame++;
        for (int i = fromFiles.Count - 1; i >= 0; i--)
        {
            int id = fromFiles[i];
            var entry = entries[id];
            if (frame - entry.lastDrawn > idleFrames)
            {
                entries.Remove(id);
                fromFiles.RemoveAt(i);
                free(id, entry.texture);
            }
        }
    }

    /// <summary>Frees every texture (the art is to be made again at another size, or the backend closes).</summary>
    public void Clear()
    {
        foreach (var (id, entry) in entries)
        {
            free(id, entry.texture);
        }

        entries.Clear();
        fromFiles.Clear();
    }

    private struct Entry
    {
        public TTexture texture;
        public int lastDrawn;
    }
}
