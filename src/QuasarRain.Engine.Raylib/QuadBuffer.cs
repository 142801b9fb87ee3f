using System.Numerics;
using QuasarRain.Engine;
using Raylib_cs;

namespace QuasarRain.Engine.Raylib;

/// <summary>
/// The GPU side of <see cref="QuadBatch"/>: one vertex array with a dynamic vertex buffer laid out as
/// <see cref="QuadVertex"/> and a fixed index buffer of two triangles per quad. A run is one upload and one
/// indexed draw with the state Raylib's own batch would use (shader, its mvp, colDiffuse white, texture0 on
/// slot 0). Where the vertex array cannot be made, runs go through rlgl's immediate calls instead: slower,
/// the same picture.
/// </summary>
internal sealed unsafe class QuadBuffer : IDisposable
{
    // GL enums as rlgl passes them through.
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private const int FlushEvery = 2048;

    private readonly int _capacity;
    private int _sinceFlush;
    private uint _vao, _vbo, _ebo;

    public QuadBuffer(int capacity, EngineLog log)
    {
        _capacity = capacity;
        var locs = Rlgl.GetShaderLocsDefault();
        int pos = locs[(int)ShaderLocationIndex.VertexPosition];
        int uv = locs[(int)ShaderLocationIndex.VertexTexcoord01];
        int col = locs[(int)ShaderLocationIndex.VertexColor];
        if (pos < 0 || uv < 0 || col < 0)
        {
            log.Warning("The default shader has no vertex attributes to bind; sprites are drawn one by one.");
            return;
        }
        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0)
        {
            log.Warning("Vertex arrays are unavailable; sprites are drawn one by one.");
            return;
        }
        // Loading does not bind it; what follows is recorded in it.
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * 4 * QuadVertex.Stride, true);
        Rlgl.EnableVertexBuffer(_vbo);
        Rlgl.SetVertexAttribute((uint)pos, 3, GlFloat, false, QuadVertex.Stride, 0);
        Rlgl.EnableVertexAttribute((uint)pos);
        Rlgl.SetVertexAttribute((uint)uv, 2, GlFloat, false, QuadVertex.Stride, 12);
        Rlgl.EnableVertexAttribute((uint)uv);
        Rlgl.SetVertexAttribute((uint)col, 4, GlUnsignedByte, true, QuadVertex.Stride, 20);
        Rlgl.EnableVertexAttribute((uint)col);
        var indices = new ushort[capacity * 6];
        QuadBatch.FillIndices(indices, capacity);
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.EnableVertexBufferElement(_ebo);
        Rlgl.DisableVertexArray();
        if (_vbo == 0 || _ebo == 0)
        {
            log.Warning("The quad buffers could not be made; sprites are drawn one by one.");
            Dispose();
        }
    }

    /// <summary>Draws <paramref name="quads"/> quads (four vertices each) from the page texture with that shader.</summary>
    public void Draw(ReadOnlySpan<QuadVertex> vertices, int quads, uint texture, uint shader, int* locs)
    {
        if (quads <= 0) return;
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quads, _capacity);
        if (_vao == 0)
        {
            DrawImmediate(vertices, texture);
            return;
        }
        Rlgl.EnableShader(shader);
        var mvp = Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        int diffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse >= 0) Rlgl.SetUniform(diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        int sampler = locs[(int)ShaderLocationIndex.MapAlbedo];
        if (sampler >= 0) Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(_vao);
        fixed (QuadVertex* p = vertices) Rlgl.UpdateVertexBuffer(_vbo, p, quads * 4 * QuadVertex.Stride, 0);
        // A software GL (llvmpipe) rasterizes only what was flushed: handing the quads over every couple of
        // thousand lets its threads fill the target while we keep submitting, instead of all at the end.
        for (int at = 0; at < quads;)
        {
            int n = Math.Min(quads - at, FlushEvery - _sinceFlush);
            Rlgl.DrawVertexArrayElements(at * 6, n * 6, null);
            at += n;
            _sinceFlush += n;
            if (_sinceFlush == FlushEvery)
            {
                GlFlush.Run();
                _sinceFlush = 0;
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void DrawImmediate(ReadOnlySpan<QuadVertex> vertices, uint texture)
    {
        Rlgl.SetTexture(texture);
        for (int q = 0; q + 4 <= vertices.Length; q += 4)
        {
            Rlgl.Begin(DrawMode.Quads);
            for (int i = q; i < q + 4; i++)
            {
                ref readonly var v = ref vertices[i];
                Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                Rlgl.TexCoord2f(v.U, v.V);
                Rlgl.Vertex2f(v.X, v.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        _vao = _vbo = _ebo = 0;
    }
}
