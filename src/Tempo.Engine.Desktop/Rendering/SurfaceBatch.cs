using System.Numerics;
using Raylib_cs;
using EMesh = Tempo.Engine.Mesh;
using RColor = Raylib_cs.Color;

namespace Tempo.Engine.Desktop;

/// <summary>
/// Untextured opaque meshes that come one after another in the drawing order, drawn with one draw
/// call: their vertices sit in one buffer, each tagged with its place in the run, and the shader
/// takes each one's matrices, colour, glow and lit flag from arrays at that place. The matrices are
/// worked out by the window library's own matrix functions, in the order its mesh drawing uses, so
/// every vertex lands where a draw of its own would put it and every pixel comes out the same; the
/// software rasteriser spends several microseconds on each draw call whatever its size, and a scene
/// of small props is mostly draw calls.
/// <para>The buffers are built again only when the run's meshes change (another mesh, or a new
/// version of one); moving, turning or recolouring a member only changes what is sent per frame.</para>
/// </summary>
sealed class SurfaceBatch
{
    /// <summary>Members of one draw at most: two matrices and three values each stay well within the
    /// uniform space every OpenGL 3.3 driver gives a vertex shader.</summary>
    public const int MaxMembers = 16;
    /// <summary>The window library draws indexed vertices with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue;

    public readonly struct Member
    {
        public readonly EMesh mesh;
        public readonly Matrix4x4 transform;
        public readonly RColor colour;
        public readonly Vector3 glow;
        public readonly bool lit;

        public Member(EMesh mesh, in Matrix4x4 transform, RColor colour, Vector3 glow, bool lit)
        {
            this.mesh = mesh;
            this.transform = transform;
            this.colour = colour;
            this.glow = glow;
            this.lit = lit;
        }
    }

    // What the buffers hold.
    readonly List<(EMesh mesh, int version)> built = new();
    uint vao, positions, places, normals, indices;
    int indexCount;
    public int lastUsed = int.MinValue;

    // Per-frame values, in the shader's layout.
    readonly Matrix4x4[] mvps = new Matrix4x4[MaxMembers];
    readonly Matrix4x4[] normalMatrices = new Matrix4x4[MaxMembers];
    readonly Vector4[] colours = new Vector4[MaxMembers];
    readonly Vector3[] glows = new Vector3[MaxMembers];
    readonly int[] lits = new int[MaxMembers];

    /// <summary>Whether a mesh can be a member: an indexed one (within 16-bit indices).</summary>
    public static bool Fits(EMesh mesh) => mesh.vertices.Length <= MaxVertices;

    /// <summary>Draws the members with <paramref name="program"/> (the batch shader, its light already set).</summary>
    public unsafe void Draw(SurfaceProgram program, List<Member> members)
    {
        if (members.Count == 0 || members.Count > MaxMembers) throw new ArgumentOutOfRangeException(nameof(members));
        if (!Holds(members)) Build(members);
        if (vao == 0) return;

        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var transform = Rlgl.GetMatrixTransform();
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            var model = Raymath.MatrixMultiply(m.transform, transform);
            normalMatrices[i] = Raymath.MatrixTranspose(Raymath.MatrixInvert(model));
            mvps[i] = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection);
            colours[i] = new Vector4(m.colour.R / 255f, m.colour.G / 255f, m.colour.B / 255f, m.colour.A / 255f);
            glows[i] = m.glow;
            lits[i] = m.lit ? 1 : 0;
        }
        int n = members.Count;
        Rlgl.EnableShader(program.shader.Id);
        fixed (Matrix4x4* p = mvps) Rlgl.SetUniformMatrices(program.locMvps, p, n);
        fixed (Matrix4x4* p = normalMatrices) Rlgl.SetUniformMatrices(program.locNormals, p, n);
        fixed (Vector4* p = colours) Rlgl.SetUniform(program.locColours, p, (int)ShaderUniformDataType.Vec4, n);
        fixed (Vector3* p = glows) Rlgl.SetUniform(program.locGlows, p, (int)ShaderUniformDataType.Vec3, n);
        fixed (int* p = lits) Rlgl.SetUniform(program.locLits, p, (int)ShaderUniformDataType.Int, n);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>Whether the buffers hold these members' meshes, as they are now.</summary>
    public bool Holds(List<Member> members)
    {
        if (vao == 0 || built.Count != members.Count) return false;
        for (int i = 0; i < members.Count; i++)
            if (!ReferenceEquals(built[i].mesh, members[i].mesh) || built[i].version != members[i].mesh.version) return false;
        return true;
    }

    /// <summary>The members' vertices one after another, each tagged with its member's place, and
    /// their triangles as a draw of each would send them (corners turned round for the library).</summary>
    unsafe void Build(List<Member> members)
    {
        Unload();
        int vertexCount = 0, count = 0;
        foreach (var m in members) { vertexCount += m.mesh.vertices.Length; count += m.mesh.triangles.Length / 3 * 3; }
        if (vertexCount > MaxVertices) throw new ArgumentException("the run has more vertices than 16-bit indices reach", nameof(members));
        var pos = new Vector3[vertexCount];
        var place = new Vector2[vertexCount];
        var nrm = new Vector3[vertexCount];
        var idx = new ushort[count];
        int v0 = 0, k = 0;
        for (int mi = 0; mi < members.Count; mi++)
        {
            var mesh = members[mi].mesh;
            var v = mesh.vertices;
            var normals = SceneRenderer.NormalsOf(mesh);
            for (int i = 0; i < v.Length; i++)
            {
                pos[v0 + i] = v[i];
                nrm[v0 + i] = normals[i];
                place[v0 + i] = new Vector2(mi, 0f);
            }
            var tris = mesh.triangles;
            int triCorners = tris.Length / 3 * 3;
            for (int i = 0; i < triCorners; i++)
            {
                int t = tris[SceneRenderer.Wound(i)];
                idx[k++] = (ushort)(v0 + ((uint)t < (uint)v.Length ? t : 0));
            }
            v0 += v.Length;
            built.Add((mesh, mesh.version));
        }
        indexCount = count;
        vao = Rlgl.LoadVertexArray();
        if (vao == 0 || !Rlgl.EnableVertexArray(vao)) { vao = 0; built.Clear(); return; }
        const int Float = 0x1406;
        fixed (Vector3* p = pos) positions = Rlgl.LoadVertexBuffer(p, vertexCount * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = place) places = Rlgl.LoadVertexBuffer(p, vertexCount * sizeof(Vector2), false);
        Rlgl.SetVertexAttribute(1, 2, Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = nrm) normals = Rlgl.LoadVertexBuffer(p, vertexCount * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(2, 3, Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (ushort* p = idx) indices = Rlgl.LoadVertexBufferElement(p, count * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    public void Unload()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        foreach (var b in new[] { positions, places, normals, indices }) if (b != 0) Rlgl.UnloadVertexBuffer(b);
        vao = positions = places = normals = indices = 0;
        built.Clear();
        indexCount = 0;
    }
}
