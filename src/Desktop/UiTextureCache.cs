/*
 * Keeps one GPU texture per engine texture and hands it out through Get, which uploads, refreshes
 * or refilters it as needed. Flip prepares the pixels in a shared buffer that raylib reads before
 * the next flip overwrites it. EndFrame advances the frame counter that ages entries, so it should
 * run once per frame. The cache owns the handles it returns and unloads them in EndFrame or
 * Dispose, so callers must not unload them or keep them across frames.
 */
using Howlwood.Engine.UI;
using Raylib_cs;
using EngineTexture = Howlwood.Engine.UI.Texture2D;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Howlwood.Desktop;

/// <summary>GPU copies of the game's generated textures: uploaded on first use and after each Apply, dropped when unused for a while.</summary>
internal sealed unsafe class UiTextureCache : IDisposable
{
    private const int UnusedFramesBeforeDrop = 600;
    private const int SweepInterval = 300;

    private readonly Dictionary<EngineTexture, Entry> entries = new();
    private readonly List<EngineTexture> dropBuffer = new();
    /// <summary>
    /// Grows to the largest texture seen and may be longer than the current one needs.
    /// </summary>
    private byte[] flipBuffer = Array.Empty<byte>();
    private int frame;

    public RlTexture Get(EngineTexture texture)
    {
        if (!entries.TryGetValue(texture, out Entry? entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version };
            entries.Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            // Overwrites the existing GPU texture, which keeps its handle, so width and height
            // must still be those of the first upload.
            Flip(texture);
            fixed (byte* pixels = flipBuffer)
            {
                Raylib.UpdateTexture(entry.Gpu, pixels);
            }

            entry.Version = texture.Version;
        }

        // Checked apart from Version, so a filter change takes effect without uploading pixels
        // again.
        if (entry.Filter != texture.Filter)
        {
            entry.Filter = texture.Filter;
            Raylib.SetTextureFilter(entry.Gpu, texture.Filter == TextureFilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }

        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % SweepInterval != 0)
        {
            return;
        }

        dropBuffer.Clear();
        foreach (KeyValuePair<EngineTexture, Entry> pair in entries)
        {
            // Sweeps come every 300 frames, so an entry goes 601 to 900 frames after its last use.
            if (frame - pair.Value.LastUsedFrame > UnusedFramesBeforeDrop)
            {
                dropBuffer.Add(pair.Key);
            }
        }

        // Removed in a second pass, so the dictionary is not changed while it is enumerated.
        for (int i = 0; i < dropBuffer.Count; i++)
        {
            Raylib.UnloadTexture(entries[dropBuffer[i]].Gpu);
            entries.Remove(dropBuffer[i]);
        }

        // Releases the references to the dropped textures, which the list would otherwise hold
        // until the next sweep.
        dropBuffer.Clear();
    }

    public void Dispose()
    {
        foreach (Entry entry in entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        entries.Clear();
    }

    private RlTexture Upload(EngineTexture texture)
    {
        Flip(texture);
        // The pointer is valid only inside this block; raylib copies the pixels to the GPU during
        // the call.
        fixed (byte* pixels = flipBuffer)
        {
            var image = new RlImage
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            RlTexture gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, texture.Filter == TextureFilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            return gpu;
        }
    }

    /// <summary>Rows bottom-up (the engine's) into top-down (the GPU image's).</summary>
    private void Flip(EngineTexture texture)
    {
        int row = texture.Width * 4;
        int size = row * texture.Height;
        if (flipBuffer.Length < size)
        {
            flipBuffer = new byte[size];
        }

        ReadOnlySpan<byte> source = texture.Pixels;
        for (int y = 0; y < texture.Height; y++)
        {
            // In a texture 3 rows high, row 0 lands in row 2 and row 1 stays.
            source.Slice(y * row, row).CopyTo(flipBuffer.AsSpan((texture.Height - 1 - y) * row, row));
        }
    }

    private sealed class Entry
    {
        public RlTexture Gpu;
        public int Version;
        public int LastUsedFrame;
        public TextureFilterMode Filter = TextureFilterMode.Bilinear;
    }
}
