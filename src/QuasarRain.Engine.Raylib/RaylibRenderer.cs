using System.Diagnostics;
using System.Numerics;
using QuasarRain.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Color = QuasarRain.Engine.Color;

namespace QuasarRain.Engine.Raylib;

/// <summary>
/// Draws a runtime's frame in the window: the world list through the main camera into the 270×480 scene
/// target, bloom, the interface list on top, the analog-glitch pass, then the picture scaled by a whole
/// factor into the letterboxed window. Every sprite, glyph, rect and line comes from the one atlas
/// texture (Raylib's shapes use its white pixel). Sprites, glyphs and rects are packed into runs of quads
/// (<see cref="QuadBatch"/>) that go to the GPU through a vertex buffer of our own with one indexed draw
/// per run, so a frame of ten thousand bullets is a handful of draw calls without a call per vertex.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int MaxClipDepth = 16;
    private long[] _keys = new long[1024];

    private readonly RaylibWindow _window;
    private readonly SpriteAtlas _atlas;
    private readonly EngineLog _log;
    private readonly Texture2D[] _pages;
    private readonly ShaderLibrary _shaders;
    private RenderTexture2D _scene, _compose, _final, _bloomA, _bloomB;
    private readonly PixelRect[] _clips = new PixelRect[MaxClipDepth];
    private int _clipDepth;
    private Material? _material;
    private int _materialVersion;
    private LoadedShader? _activeShader;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _warnedPost;
    private string? _screenshotPath;

    /// <summary>The shader that draws a two-tone sprite (body and core) in one quad.</summary>
    public const string BulletShader = "bullet";

    // The two-tone colour table as the bullet shader's vec4 array.
    private readonly float[] _twoTone;
    private bool _depthOn;

    // Without the bullet shader a two-tone sprite is drawn as its body and core, so bullets stay readable.
    private readonly Dictionary<Sprite, (Sprite Body, Sprite Core)> _twoToneParts = new();

    private readonly QuadBatch _batch = new();
    private readonly QuadBuffer _quads;

    public RaylibRenderer(RaylibWindow window, SpriteAtlas atlas, EngineLog log)
    {
        _window = window;
        _atlas = atlas;
        _log = log;
        _shaders = new ShaderLibrary(log);
        _pages = new Texture2D[atlas.Pages.Count];
        for (int i = 0; i < _pages.Length; i++) _pages[i] = Upload(atlas.Pages[i]);
        _scene = Target(Camera.TargetWidth, Camera.TargetHeight, TextureFilter.Point);
        _compose = Target(Camera.TargetWidth, Camera.TargetHeight, TextureFilter.Point);
        _final = Target(Camera.TargetWidth, Camera.TargetHeight, TextureFilter.Point);
        _bloomA = Target(Camera.TargetWidth / 2, Camera.TargetHeight / 2, TextureFilter.Bilinear);
        _bloomB = Target(Camera.TargetWidth / 2, Camera.TargetHeight / 2, TextureFilter.Bilinear);
        var white = atlas.WhitePixel;
        // Lines and Raylib's shapes sample our white pixel, so they batch with the sprites.
        Rl.SetShapesTexture(_pages[white.Page], new Rectangle(white.Region.X, white.Region.Y, 1, 1));
        _twoTone = new float[SpriteAtlas.MaxTwoToneColors * 4];
        var colors = atlas.TwoToneColors;
        for (int i = 0; i < colors.Count; i++)
        {
            var c = colors[i];
            _twoTone[i * 4] = c.R / 255f;
            _twoTone[i * 4 + 1] = c.G / 255f;
            _twoTone[i * 4 + 2] = c.B / 255f;
            _twoTone[i * 4 + 3] = c.A / 255f;
        }
        foreach (var name in atlas.Names)
        {
            if (!name.EndsWith(SpriteAtlas.TwoToneSuffix, StringComparison.Ordinal)) continue;
            string body = name[..^SpriteAtlas.TwoToneSuffix.Length];
            if (atlas.Find(body) is { } b && atlas.Find(body + SpriteAtlas.CoreSuffix) is { } core) _twoToneParts[atlas.Find(name)!] = (b, core);
        }
        foreach (var name in (ReadOnlySpan<string>)["outline", "abyssal", BulletShader, "bloom_extract", "bloom_blur", "bloom_combine", "glitch"]) _shaders.Get(name);
        _quads = new QuadBuffer(QuadBatch.MaxQuads, log);
    }

    /// <summary>Ticks (Stopwatch) the last frame took up to presenting, and including it.</summary>
    public long LastSubmitTicks { get; private set; }
    public long LastFrameTicks { get; private set; }

    /// <summary>Stopwatch timestamp at which the last frame was handed to the window.</summary>
    public long LastSubmitEnd { get; private set; }

    /// <summary>The atlas page textures (the benchmark draws from them directly).</summary>
    public ReadOnlySpan<Texture2D> Pages => _pages;

    /// <summary>Saves the next presented frame as PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Raised after a screenshot is written (true) or failed (false).</summary>
    public event Action<string, bool>? ScreenshotSaved;

    public void Render(Runtime runtime)
    {
        long start = Stopwatch.GetTimestamp();
        var post = PostEffects.Of(runtime);
        var cam = Camera.Main;
        BeginScene(cam?.BackgroundColor ?? Color.Black);
        try
        {
            DrawList(runtime.WorldDraw.Commands, WorldToTarget(cam), world: true);
        }
        finally
        {
            EndScene();
        }
        FinishFrame(post, runtime.InterfaceDraw, start);
    }

    /// <summary>Starts drawing into the scene target (world pixels).</summary>
    public void BeginScene(Color background)
    {
        Rl.BeginTextureMode(_scene);
        Rl.ClearBackground(ToRl(background));
        BeginKeepAlpha();
    }

    public void EndScene()
    {
        SetMaterial(null);
        Rl.EndBlendMode();
        Rl.EndTextureMode();
    }

    // GL blend factors: translucent sprites blend their colour as usual but leave the target opaque, so the
    // frame reaches the window (and screenshots) without see-through holes where glow or panels overlap.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private static void BeginKeepAlpha()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Bloom, the interface list, the glitch pass and the window; records the frame's timings.</summary>
    public void FinishFrame(PostEffects post, DrawList? ui, long startTicks)
    {
        float time = (float)_clock.Elapsed.TotalSeconds;
        ApplyBloom(post);
        Rl.BeginTextureMode(_compose);
        BeginKeepAlpha();
        try
        {
            if (ui is not null && ui.Count > 0) DrawList(ui.Commands, Matrix3x2.Identity, world: false);
        }
        finally
        {
            SetMaterial(null);
            while (_clipDepth > 0) PopClip();
            Rl.EndBlendMode();
            Rl.EndTextureMode();
        }
        var shown = _compose;
        var glitch = post.GlitchActive ? _shaders.Get("glitch") : null;
        if (glitch is not null)
        {
            Rl.BeginTextureMode(_final);
            Rl.BeginShaderMode(glitch.Shader);
            foreach (var (k, v) in post.Glitch.RawValues) glitch.Set(k, v);
            glitch.Set("time", time);
            Blit(_compose, Camera.TargetWidth, Camera.TargetHeight);
            Rl.EndShaderMode();
            Rl.EndTextureMode();
            shown = _final;
        }
        var vp = _window.Viewport;
        Rl.BeginDrawing();
        Rl.ClearBackground(RlColor.Black);
        Rl.DrawTexturePro(shown.Texture, new Rectangle(0, 0, Camera.TargetWidth, -Camera.TargetHeight),
            new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), Vector2.Zero, 0f, RlColor.White);
        LastSubmitEnd = Stopwatch.GetTimestamp();
        LastSubmitTicks = LastSubmitEnd - startTicks;
        Rl.EndDrawing();
        LastFrameTicks = Stopwatch.GetTimestamp() - startTicks;
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreenshot(shown, path, Math.Max(1, (int)vp.Scale));
        }
    }

    private void ApplyBloom(PostEffects post)
    {
        var extract = post.BloomIntensity > 0f ? _shaders.Get("bloom_extract") : null;
        var blur = extract is null ? null : _shaders.Get("bloom_blur");
        var combine = blur is null ? null : _shaders.Get("bloom_combine");
        if (combine is null)
        {
            if (post.BloomIntensity > 0f && !_warnedPost)
            {
                _warnedPost = true;
                _log.Warning("Bloom shaders are unavailable; drawing without bloom.");
            }
            Rl.BeginTextureMode(_compose);
            Blit(_scene, Camera.TargetWidth, Camera.TargetHeight);
            Rl.EndTextureMode();
            return;
        }
        int bw = Camera.TargetWidth / 2, bh = Camera.TargetHeight / 2;
        Rl.BeginTextureMode(_bloomA);
        Rl.BeginShaderMode(extract!.Shader);
        extract.Set("threshold", post.BloomThreshold);
        Blit(_scene, bw, bh);
        Rl.EndShaderMode();
        Rl.EndTextureMode();

        Rl.BeginTextureMode(_bloomB);
        Rl.BeginShaderMode(blur!.Shader);
        blur.Set("direction", new Vector4(1f / bw, 0, 0, 0));
        Blit(_bloomA, bw, bh);
        Rl.EndShaderMode();
        Rl.EndTextureMode();

        Rl.BeginTextureMode(_bloomA);
        Rl.BeginShaderMode(blur.Shader);
        blur.Set("direction", new Vector4(0, 1f / bh, 0, 0));
        Blit(_bloomB, bw, bh);
        Rl.EndShaderMode();
        Rl.EndTextureMode();

        Rl.BeginTextureMode(_compose);
        Rl.BeginShaderMode(combine.Shader);
        combine.Set("intensity", post.BloomIntensity);
        combine.SetTexture("glow", _bloomA.Texture);
        Blit(_scene, Camera.TargetWidth, Camera.TargetHeight);
        Rl.EndShaderMode();
        Rl.EndTextureMode();
    }

    /// <summary>World units to scene-target pixels (y down) for a camera (with its shake).</summary>
    public static Matrix3x2 WorldToTarget(Camera? cam)
    {
        float ppu = cam?.PixelsPerUnit ?? Camera.TargetHeight / 10f;
        var c = cam is null ? Vector2.Zero : cam.Transform.Position + cam.ShakeOffset;
        return new Matrix3x2(ppu, 0, 0, -ppu, Camera.TargetWidth * 0.5f - c.X * ppu, Camera.TargetHeight * 0.5f + c.Y * ppu);
    }

    /// <summary>
    /// Orders commands by layer, order and submission through packed 64-bit keys (a primitive sort is far
    /// cheaper than moving the command structs); an already ordered list skips the sort.
    /// </summary>
    private ReadOnlySpan<long> SortKeys(ReadOnlySpan<DrawCommand> commands)
    {
        if (_keys.Length < commands.Length) _keys = new long[Math.Max(commands.Length, _keys.Length * 2)];
        var keys = _keys.AsSpan(0, commands.Length);
        bool sorted = true;
        long prev = long.MinValue;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            long layer = Math.Clamp(c.SortLayer, short.MinValue, short.MaxValue) - short.MinValue;
            long order = Math.Clamp(c.SortOrder, short.MinValue, short.MaxValue) - short.MinValue;
            long k = (layer << 48) | (order << 32) | (uint)i;
            keys[i] = k;
            if (k < prev) sorted = false;
            prev = k;
        }
        if (!sorted) keys.Sort();
        return keys;
    }

    private void DrawList(ReadOnlySpan<DrawCommand> commands, in Matrix3x2 toTarget, bool world)
    {
        float lineScale = world ? toTarget.M11 : 1f;
        var keys = SortKeys(commands);
        for (int n = 0; n < keys.Length; n++)
        {
            ref readonly var c = ref commands[(int)(keys[n] & 0xFFFFFFFF)];
            if (c.Kind is not (DrawKind.PushClip or DrawKind.PopClip)) SetMaterial(c.Material);
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    if (c.Sprite is not { } s) break;
                    if (_activeShader is null && c.Material?.Shader == BulletShader && _twoToneParts.TryGetValue(s, out var parts))
                    {
                        DrawSprite(parts.Body, c.Material, world ? SpriteToWorld(parts.Body) * c.Transform * toTarget : c.Transform, c.Color, c.FlipX, c.FlipY);
                        DrawSprite(parts.Core, c.Material, world ? SpriteToWorld(parts.Core) * c.Transform * toTarget : c.Transform, Color.White, c.FlipX, c.FlipY);
                        break;
                    }
                    DrawSprite(s, c.Material, world ? SpriteToWorld(s) * c.Transform * toTarget : c.Transform, c.Color, c.FlipX, c.FlipY);
                    break;
                case DrawKind.Rect:
                {
                    var w = _atlas.WhitePixel;
                    Room(w.Page, c.Material);
                    var page = _pages[w.Page];
                    _batch.AddQuad(w.Page, c.Material, page.Width, page.Height, w.Region, 0f, 0f, c.Size.X, c.Size.Y, 1f, 1f,
                        world ? c.Transform * toTarget : c.Transform, c.Color, false, false);
                    break;
                }
                case DrawKind.Line:
                {
                    // Lines go through Raylib's own batch, which must not overtake the quads before them.
                    FlushQuads();
                    var a = Vector2.Transform(c.Transform.Translation, world ? toTarget : Matrix3x2.Identity);
                    var b = Vector2.Transform(c.Size, world ? toTarget : Matrix3x2.Identity);
                    Rl.DrawLineEx(a, b, MathF.Max(1f, c.Width * lineScale), ToRl(c.Color));
                    break;
                }
                case DrawKind.Text:
                    if (c.Text is not null) DrawText(c.Text, c.Material, world ? c.Transform * toTarget : c.Transform, Math.Max(1, (int)c.Width), c.Bold, c.Color);
                    break;
                case DrawKind.PushClip:
                    FlushQuads();
                    PushClip(new PixelRect((int)MathF.Floor(c.Transform.M31), (int)MathF.Floor(c.Transform.M32), (int)MathF.Ceiling(c.Size.X), (int)MathF.Ceiling(c.Size.Y)));
                    break;
                case DrawKind.PopClip:
                    FlushQuads();
                    PopClip();
                    break;
            }
        }
        FlushQuads();
    }

    /// <summary>Sprite pixels (y down, origin at the pivot) to the sprite's local world units (y up).</summary>
    private static Matrix3x2 SpriteToWorld(Sprite s)
    {
        float k = 1f / s.PixelsPerUnit;
        return new Matrix3x2(k, 0, 0, -k, 0, 0);
    }

    /// <summary>Makes room in the open run for a quad on that page under that material, drawing the run if it cannot take it.</summary>
    private void Room(int page, Material? material)
    {
        if (!_batch.Accepts(page, material)) FlushQuads();
    }

    private void DrawSprite(Sprite s, Material? material, in Matrix3x2 toTarget, Color color, bool flipX, bool flipY)
    {
        Room(s.Page, material);
        var page = _pages[s.Page];
        // The outline shader draws into the transparent padding around the sprite.
        _batch.AddSprite(s, material, page.Width, page.Height, toTarget, color, flipX, flipY, outline: _activeShader is { Name: "outline" });
    }

    private void DrawText(string text, Material? material, in Matrix3x2 toTarget, int scale, bool bold, Color color)
    {
        int passes = bold ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            int col = 0, line = 0;
            foreach (char ch in text)
            {
                if (ch == '\n')
                {
                    line++;
                    col = 0;
                    continue;
                }
                if (ch != ' ')
                {
                    var g = _atlas.Glyph(ch) ?? _atlas.Glyph('?')!;
                    Room(g.Page, material);
                    var page = _pages[g.Page];
                    _batch.AddQuad(g.Page, material, page.Width, page.Height, g.Region, col * PixelFont.Advance * scale + pass, line * PixelFont.LineHeight * scale,
                        PixelFont.GlyphWidth, PixelFont.GlyphHeight, scale, scale, toTarget, color, false, false);
                }
                col++;
            }
        }
    }

    /// <summary>Draws the open run of quads with the shader, blending, depth and clip now in force, and empties it.</summary>
    private void FlushQuads()
    {
        if (_batch.Count == 0) return;
        // Whatever Raylib still holds was submitted before these quads.
        Rlgl.DrawRenderBatchActive();
        var shader = _activeShader?.Shader;
        _quads.Draw(_batch.Vertices, _batch.Count, _pages[_batch.Page].Id,
            shader?.Id ?? Rlgl.GetShaderIdDefault(), shader is { } sh ? sh.Locs : Rlgl.GetShaderLocsDefault());
        _batch.Clear();
    }

    private void SetMaterial(Material? m)
    {
        if (m == _material && (m is null || m.Version == _materialVersion)) return;
        // The run so far belongs to the shader, uniforms and depth rule now in force.
        FlushQuads();
        if (_activeShader is not null) Rl.EndShaderMode();
        if (_depthOn)
        {
            // Ending the shader flushed the bullets' batch, so the depth test ends with exactly their quads.
            Rlgl.DisableDepthTest();
            _depthOn = false;
        }
        _activeShader = null;
        _material = m;
        _materialVersion = m?.Version ?? 0;
        if (m is null || m.Shader is "sprite" or "") return;
        var shader = _shaders.Get(m.Shader);
        if (shader is null) return;
        Rl.BeginShaderMode(shader.Shader);
        foreach (var (k, v) in m.RawValues) shader.Set(k, v);
        var page = _atlas.Pages[0];
        shader.Set("texelSize", new Vector4(1f / page.Width, 1f / page.Height, 0, 0));
        shader.Set("time", (float)_clock.Elapsed.TotalSeconds);
        if (shader.Name == BulletShader)
        {
            if (shader.Location("twoTone") is int loc and >= 0)
                Rl.SetShaderValueV(shader.Shader, loc, _twoTone, ShaderUniformDataType.Vec4, SpriteAtlas.MaxTwoToneColors);
            // Beginning the shader flushed what came before; the depth keeps earlier cores over later bodies.
            Rlgl.EnableDepthTest();
            _depthOn = true;
        }
        _activeShader = shader;
    }

    private void PushClip(PixelRect r)
    {
        if (_clipDepth > 0)
        {
            var p = _clips[_clipDepth - 1];
            int x0 = Math.Max(r.X, p.X), y0 = Math.Max(r.Y, p.Y);
            int x1 = Math.Min(r.X + r.Width, p.X + p.Width), y1 = Math.Min(r.Y + r.Height, p.Y + p.Height);
            r = new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        if (_clipDepth == MaxClipDepth)
        {
            _log.Warning("Clip rects nested too deep; the innermost is ignored.");
            return;
        }
        _clips[_clipDepth++] = r;
        Rl.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
    }

    private void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        if (_clipDepth == 0) Rl.EndScissorMode();
        else
        {
            var r = _clips[_clipDepth - 1];
            Rl.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        }
    }

    private static void Blit(RenderTexture2D from, int width, int height)
        => Rl.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height),
            new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);

    private void SaveScreenshot(RenderTexture2D from, string path, int scale)
    {
        bool ok = false;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Rl.LoadImageFromTexture(from.Texture);
            if (Rl.IsImageValid(img))
            {
                Rl.ImageFlipVertical(ref img);
                if (scale > 1) Rl.ImageResizeNN(ref img, img.Width * scale, img.Height * scale);
                ok = Rl.ExportImage(img, full);
                Rl.UnloadImage(img);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Warning($"Screenshot '{path}' failed: {e.Message}");
        }
        if (!ok) _log.Warning($"Screenshot '{path}' could not be written.");
        ScreenshotSaved?.Invoke(path, ok);
    }

    private static unsafe Texture2D Upload(AtlasPage page)
    {
        fixed (byte* data = page.Rgba)
        {
            var img = new Image { Data = data, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Rl.LoadTextureFromImage(img);
            if (!Rl.IsTextureValid(tex)) throw new InvalidOperationException("The sprite atlas could not be uploaded to the GPU.");
            Rl.SetTextureFilter(tex, TextureFilter.Point);
            return tex;
        }
    }

    private static RenderTexture2D Target(int w, int h, TextureFilter filter)
    {
        var rt = Rl.LoadRenderTexture(w, h);
        if (!Rl.IsRenderTextureValid(rt)) throw new InvalidOperationException($"A {w}×{h} render target could not be created.");
        Rl.SetTextureFilter(rt.Texture, filter);
        return rt;
    }

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        _quads.Dispose();
        _shaders.Dispose();
        foreach (var t in _pages) Rl.UnloadTexture(t);
        Rl.UnloadRenderTexture(_scene);
        Rl.UnloadRenderTexture(_compose);
        Rl.UnloadRenderTexture(_final);
        Rl.UnloadRenderTexture(_bloomA);
        Rl.UnloadRenderTexture(_bloomB);
    }
}
