using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// One vertex buffer of instance matrices for a whole frame: filled before the frame's draws and sent once,
/// then each instanced draw reads its run of it. Raylib's own instanced draw makes and deletes a buffer per
/// call, which a software rasteriser answers by finishing the pictures drawn so far each time.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private const int GlFloat = 0x1406;
    private Matrix4x4[] data = new Matrix4x4[1024];
    private uint buffer;
    private int capacity;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>
    /// Adds a row-vector world matrix (as Transform gives it); returns its index. Its memory is already the
    /// column-major matrix the shader's <c>instanceTransform</c> reads.
    /// </summary>
    public int Add(in Matrix4x4 world)
    {
        if (Count == data.Length) Array.Resize(ref data, data.Length * 2);
        data[Count] = world;
        return Count++;
    }

    /// <summary>Sends the matrices added since <see cref="Clear"/> to the GPU.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        fixed (Matrix4x4* p = data)
        {
            if (capacity < Count)
            {
                if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
                capacity = data.Length;
                buffer = Rlgl.LoadVertexBuffer(p, capacity * sizeof(Matrix4x4), true);
            }
            else Rlgl.UpdateVertexBuffer(buffer, p, Count * sizeof(Matrix4x4), 0);
        }
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of <paramref name="mesh"/> from index <paramref name="first"/>
    /// with <paramref name="shader"/>, its albedo texture and colour: what raylib's instanced draw does, less
    /// the buffer of its own.
    /// </summary>
    public void Draw(RMesh mesh, Shader shader, Texture2D texture, RColor color, int first, int count)
    {
        Rlgl.EnableShader(shader.Id);
        var colorLoc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorLoc >= 0)
        {
            var c = stackalloc float[4] { color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f };
            Rlgl.SetUniform(colorLoc, c, (int)ShaderUniformDataType.Vec4, 1);
        }
        var modelView = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, Rlgl.GetMatrixProjection()));

        var slot = 0;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        var samplerLoc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (samplerLoc >= 0) Rlgl.SetUniform(samplerLoc, &slot, (int)ShaderUniformDataType.Int, 1);

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        var at = (uint)shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(at + i);
            Rlgl.SetVertexAttribute(at + i, 4, GlFloat, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + (int)i * 16);
            Rlgl.SetVertexAttributeDivisor(at + i, 1);
        }
        Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
    }
}
