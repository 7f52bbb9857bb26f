/*
 * Mirrors engine textures on the GPU, one entry per texture object, matched by reference. Target
 * and Sample both go through Find, which builds the GPU side on first request and re-uploads the
 * pixels of a code-made texture when its Version no longer equals the stored one. Releasing a
 * texture frees nothing by itself: Collect later finds it and drops its entry, and Dispose frees
 * whatever is left. The calls go straight to raylib and rlgl, so they need the thread that holds
 * the GL context, while the window is open.
 */
using Raylib_cs;
using Vesk.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using EngineTexture = Vesk.Engine.Rendering.Texture;
using EngineTexture2D = Vesk.Engine.Rendering.Texture2D;
using EngineRenderTexture = Vesk.Engine.Rendering.RenderTexture;

namespace Vesk.Engine.Raylib;

/// <summary>GPU copies of engine textures, made on first use, refreshed when their version moves, freed when released.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _released = new();

    // Render textures that keep no depth of their own (every pass into them clears it: weapon icons) share
    // one depth texture per size: a software GL keeps four bytes a texel of each in the game's memory.
    private readonly Dictionary<(int Width, int Height), uint> _sharedDepth = new();

    /// <summary>
    /// IsTarget decides which half is filled: Target for a render texture, Texture for one made in
    /// code. SharesDepth is remembered because Unload must treat a borrowed depth differently from
    /// an owned one.
    /// </summary>
    private sealed class Entry
    {
        public RenderTexture2D Target;
        public Raylib_cs.Texture2D Texture;
        public bool IsTarget;
        public bool SharesDepth;
        public int Version;
    }

    /// <summary>The render target of a camera's texture.</summary>
    public RenderTexture2D Target(EngineRenderTexture rt)
    {
        var e = Find(rt);
        return e.Target;
    }

    /// <summary>What to sample: the colour of a render texture, or the pixels of a texture made in code.</summary>
    public Raylib_cs.Texture2D Sample(EngineTexture texture, out bool flipped)
    {
        var e = Find(texture);
        // OpenGL keeps a render target's rows bottom up, so the caller has to turn the picture
        // over when it samples one.
        flipped = e.IsTarget;
        return e.IsTarget ? e.Target.Texture : e.Texture;
    }

    private Entry Find(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var e))
        {
            // Only textures made in code are uploaded again; a new version of a render texture
            // changes nothing here. A released texture keeps its last upload until Collect.
            if (e.Version != texture.Version && !texture.IsReleased && texture is EngineTexture2D t2) Update(e, t2);
            return e;
        }
        e = new Entry { Version = texture.Version };
        switch (texture)
        {
            case EngineRenderTexture rt:
                e.IsTarget = true;
                // When no framebuffer with a shared depth can be made, Target comes back as
                // default and the next line loads a target that owns its depth.
                e.SharesDepth = !rt.HasDepthBuffer && LoadSharingDepth(rt.Width, rt.Height, out e.Target);
                if (!e.SharesDepth) e.Target = Rl.LoadRenderTexture(texture.Width, texture.Height);
                Rl.SetTextureFilter(e.Target.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                break;
            case EngineTexture2D t2:
                var pixels = t2.ReadPixels();
                // The image points straight at the pinned managed bytes. raylib uploads them
                // during the call, so the image must not be unloaded.
                fixed (byte* p = pixels)
                {
                    var image = new Image { Data = p, Width = t2.Width, Height = t2.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.Texture = Rl.LoadTextureFromImage(image);
                }
                Rl.SetTextureFilter(e.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                break;
            default:
                throw new NotSupportedException($"cannot draw a {texture.GetType().Name}");
        }
        // Stored only once creation is through, so an exception above leaves no half-made entry
        // behind.
        _entries[texture] = e;
        return e;
    }

    /// <summary>
    /// Gives each target its own framebuffer and colour but borrows the depth: two 64 × 64 icons
    /// make two framebuffers, two colours and one depth. A failure returns false with a default
    /// target, while a depth already made stays cached for the next try at that size.
    /// </summary>
    private bool LoadSharingDepth(int width, int height, out RenderTexture2D target)
    {
        target = default;
        if (!_sharedDepth.TryGetValue((width, height), out uint depth))
        {
            // False asks for a texture rather than a renderbuffer, which the Texture2D attachment
            // below and the UnloadTexture in Dispose rely on.
            depth = Rlgl.LoadTextureDepth(width, height, false);
            if (depth == 0) return false;
            _sharedDepth[(width, height)] = depth;
        }
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return false;
        Rlgl.EnableFramebuffer(framebuffer);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Raylib_cs.Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
        };
        if (complete) return true;
        Unload(target, sharesDepth: true);
        target = default;
        return false;
    }

    /// <summary>
    /// The upload uses the size and format stored at creation, so the texture must still have the
    /// dimensions it was first loaded with.
    /// </summary>
    private static void Update(Entry e, EngineTexture2D t2)
    {
        fixed (byte* p = t2.ReadPixels()) Rl.UpdateTexture(e.Texture, p);
        e.Version = t2.Version;
    }

    /// <summary>Once a frame: frees what the game released.</summary>
    public void Collect()
    {
        // Released textures are gathered first and removed afterwards, so the dictionary does not
        // change while it is enumerated. Shared depths stay, even when no target of their size is
        // left.
        foreach (var (texture, _) in _entries)
            if (texture.IsReleased) _released.Add(texture);
        foreach (var texture in _released)
        {
            Free(_entries[texture]);
            _entries.Remove(texture);
        }
        _released.Clear();
    }

    private static void Free(Entry e)
    {
        if (e.IsTarget) Unload(e.Target, e.SharesDepth);
        else Rl.UnloadTexture(e.Texture);
    }

    // raylib frees a framebuffer's depth with it: a shared one is taken off first.
    private static void Unload(RenderTexture2D target, bool sharesDepth)
    {
        if (sharesDepth) Rlgl.FramebufferAttach(target.Id, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rl.UnloadRenderTexture(target);
    }

    public void Dispose()
    {
        // Targets go before the shared depths, so that each framebuffer has let go of its depth
        // when that is deleted.
        foreach (var e in _entries.Values) Free(e);
        _entries.Clear();
        foreach (uint depth in _sharedDepth.Values) Rlgl.UnloadTexture(depth);
        _sharedDepth.Clear();
    }
}
