using System.Buffers;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>Uploads our meshes and textures on first use and keeps them until the renderer closes.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<int, RL.Mesh> _meshes = new();
    private readonly Dictionary<int, RL.Texture2D> _textures = new();

    public RL.Texture2D White { get; }

    public GpuResources()
    {
        var white = new Texture("white", 1, 1) { [0, 0] = Color.White };
        White = Texture(white);
    }

    public RL.Mesh Mesh(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var m)) return m;
        m = Upload(mesh);
        _meshes[mesh.Id] = m;
        return m;
    }

    public RL.Texture2D Texture(Texture t)
    {
        if (_textures.TryGetValue(t.Id, out var known)) return known;
        bool mipmapped = t.Width > 4 && t.Height > 4;
        RL.Texture2D tex;
        if (mipmapped)
        {
            // The chain is copied to the GPU at once, so one pooled buffer serves every upload.
            var chain = ArrayPool<byte>.Shared.Rent(MipChain.Size(t.Width, t.Height, 4));
            MipChain.Build(t.Rgba, t.Width, t.Height, 4, chain);
            tex = Upload(chain, t.Width, t.Height, MipChain.Levels(t.Width, t.Height), RL.PixelFormat.UncompressedR8G8B8A8);
            ArrayPool<byte>.Shared.Return(chain);
        }
        else tex = Upload(t.Rgba, t.Width, t.Height, 1, RL.PixelFormat.UncompressedR8G8B8A8);
        RL.Raylib.SetTextureFilter(tex, mipmapped ? RL.TextureFilter.Trilinear : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(tex, t.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        _textures[t.Id] = tex;
        if (mipmapped && !_blendMipmaps) RL.Rlgl.TextureParameters(tex.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        Diagnostics.FrameWork.TextureUploaded();
        return tex;
    }

    /// <summary>Uploads <paramref name="levels"/> mip levels stored one after another in <paramref name="pixels"/>.</summary>
    public static RL.Texture2D Upload(byte[] pixels, int width, int height, int levels, RL.PixelFormat format)
    {
        fixed (byte* p = pixels)
        {
            var image = new RL.Image { Data = p, Width = width, Height = height, Mipmaps = levels, Format = format };
            return RL.Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>
    /// A texture for the interface: sampled from the one mip level nearest its drawn size instead of blending
    /// two. Pictures are drawn at about their own size, where that looks the same, and a software renderer
    /// fills the interface's many large panels at well under the cost.
    /// </summary>
    public RL.Texture2D InterfaceTexture(Texture t)
    {
        var tex = Texture(t);
        if (tex.Mipmaps > 1 && _interface.Add(t.Id)) RL.Rlgl.TextureParameters(tex.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        return tex;
    }

    private const int GlTextureMinFilter = 0x2801, GlLinearMipmapNearest = 0x2701, GlLinearMipmapLinear = 0x2703;
    private readonly HashSet<int> _interface = new();
    private bool _blendMipmaps = true;

    /// <summary>Scene textures blend two mipmap levels (trilinear) or sample the nearest one; the interface's always sample one.</summary>
    public bool BlendMipmaps
    {
        get => _blendMipmaps;
        set
        {
            if (value == _blendMipmaps) return;
            _blendMipmaps = value;
            foreach (var (id, tex) in _textures)
                if (tex.Mipmaps > 1 && !_interface.Contains(id))
                    RL.Rlgl.TextureParameters(tex.Id, GlTextureMinFilter, value ? GlLinearMipmapLinear : GlLinearMipmapNearest);
        }
    }

    private readonly Dictionary<int, bool> _opaqueTextures = new();
    private readonly Dictionary<int, bool> _opaqueMeshes = new();
    private readonly Dictionary<int, RL.Rectangle> _visible = new();
    private readonly Dictionary<(int, int), Color?> _sliceCentres = new();

    /// <summary>Every pixel of the texture is fully opaque, so nothing drawn with it can show what lies behind.</summary>
    public bool IsOpaque(Texture t) => Cached(_opaqueTextures, t.Id, () => TextureCoverage.IsOpaque(t));

    /// <summary>Every vertex colour of the mesh is fully opaque.</summary>
    public bool IsOpaque(Mesh m) => Cached(_opaqueMeshes, m.Id, () => TextureCoverage.IsOpaque(m));

    /// <summary>The part of a picture that can show anything (see <see cref="TextureCoverage.VisibleBox"/>).</summary>
    public RL.Rectangle VisibleBox(Texture t) => Cached(_visible, t.Id, () =>
    {
        var (x, y, w, h) = TextureCoverage.VisibleBox(t);
        return new RL.Rectangle(x, y, w, h);
    });

    /// <summary>The one colour of a sliced picture's middle, or null (see <see cref="TextureCoverage.SliceCentre"/>).</summary>
    public Color? SliceCentre(Texture t, int border) => Cached(_sliceCentres, (t.Id, border), () => TextureCoverage.SliceCentre(t, border));

    private static TValue Cached<TKey, TValue>(Dictionary<TKey, TValue> cache, TKey key, Func<TValue> make) where TKey : notnull
    {
        if (!cache.TryGetValue(key, out var value)) cache[key] = value = make();
        return value;
    }

    private static RL.Mesh Upload(Mesh src)
    {
        int n = src.Positions.Length;
        var mesh = new RL.Mesh { VertexCount = n, TriangleCount = src.TriangleCount };
        mesh.Vertices = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)RL.Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(src.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var p = src.Positions[i]; var nr = src.Normals[i]; var uv = src.Uvs[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = nr.X; mesh.Normals[i * 3 + 1] = nr.Y; mesh.Normals[i * 3 + 2] = nr.Z;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
            var c = src.Colors?[i] ?? Color.White;
            mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
        }
        for (int i = 0; i < src.Indices.Length; i++) mesh.Indices[i] = src.Indices[i];
        RL.Raylib.UploadMesh(ref mesh, false);
        Diagnostics.FrameWork.MeshUploaded();
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) RL.Raylib.UnloadMesh(m);
        foreach (var t in _textures.Values) RL.Raylib.UnloadTexture(t);
        _meshes.Clear();
        _textures.Clear();
    }
}
