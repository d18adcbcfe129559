using ImGuiNET;
using Raylib_cs;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>
/// Draws Dear ImGui's output with Raylib: the font atlas as one texture, then every draw command as
/// textured triangles in screen pixels, clipped to its rectangle.
/// </summary>
public sealed unsafe class ImGuiRenderer : IDisposable
{
    Texture2D fontTexture;
    public bool loaded { get; private set; }
    /// <summary>Triangles sent in the last frame drawn.</summary>
    public int trianglesDrawn { get; private set; }

    /// <summary>Uploads the host's font atlas; needs the window's graphics context.</summary>
    public void Load(ImGuiHost host)
    {
        if (loaded) return;
        var (pixels, w, h) = host.FontPixels();
        var image = new Raylib_cs.Image { Data = (void*)pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        fontTexture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(fontTexture, TextureFilter.Point);
        host.SetFontTexture((IntPtr)fontTexture.Id);
        loaded = true;
    }

    public void Draw(ImDrawDataPtr data, int screenWidth, int screenHeight)
    {
        trianglesDrawn = 0;
        if (!loaded || data.NativePtr == null || data.CmdListsCount == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, screenWidth, screenHeight, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableScissorTest();
        try
        {
            var origin = data.DisplayPos;
            for (int l = 0; l < data.CmdListsCount; l++)
            {
                var list = data.CmdListsRange[l];
                var vertices = (ImDrawVert*)list.VtxBuffer.Data;
                var indices = (ushort*)list.IdxBuffer.Data;
                for (int c = 0; c < list.CmdBuffer.Size; c++)
                {
                    var cmd = list.CmdBuffer[c];
                    if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0) continue;
                    var clip = cmd.ClipRect;
                    int x0 = (int)MathF.Floor(clip.X - origin.X), y0 = (int)MathF.Floor(clip.Y - origin.Y);
                    int x1 = (int)MathF.Ceiling(clip.Z - origin.X), y1 = (int)MathF.Ceiling(clip.W - origin.Y);
                    x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
                    x1 = Math.Min(screenWidth, x1); y1 = Math.Min(screenHeight, y1);
                    if (x1 <= x0 || y1 <= y0) continue;

                    Rlgl.DrawRenderBatchActive();
                    // The graphics library counts rows from the bottom.
                    Rlgl.Scissor(x0, screenHeight - y1, x1 - x0, y1 - y0);
                    DrawTriangles(vertices + cmd.VtxOffset, indices + cmd.IdxOffset, (int)cmd.ElemCount, (uint)cmd.TextureId, origin.X, origin.Y);
                }
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
    }

    void DrawTriangles(ImDrawVert* vertices, ushort* indices, int count, uint texture, float dx, float dy)
    {
        // Beginning a new mode starts a draw on the default texture, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        for (int i = 0; i + 2 < count; i += 3)
        {
            // Starts a fresh batch when this one is full, keeping the mode and the texture.
            Rlgl.CheckRenderBatchLimit(3);
            Vertex(vertices[indices[i]], dx, dy);
            Vertex(vertices[indices[i + 1]], dx, dy);
            Vertex(vertices[indices[i + 2]], dx, dy);
            trianglesDrawn++;
        }
        Rlgl.End();
    }

    static void Vertex(in ImDrawVert v, float dx, float dy)
    {
        uint c = v.col;
        Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.pos.X - dx, v.pos.Y - dy);
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        if (Raylib.IsWindowReady()) Raylib.UnloadTexture(fontTexture);
    }
}
