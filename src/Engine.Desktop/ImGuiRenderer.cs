using ImGuiNET;
using Raylib_cs;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// Draws Dear ImGui's draw lists with rlgl into the frame being built: textured triangles in
/// screen pixels, each command clipped by its scissor rectangle, colours as ImGui gives them.
/// Also owns the font atlas texture.
/// </summary>
internal sealed unsafe class ImGuiRenderer : IDisposable
{
    private Texture2D _fontTexture;

    /// <summary>Uploads the atlas ImGui built (RGBA) and tells ImGui its texture id.</summary>
    public void UploadFontAtlas(ImFontAtlasPtr atlas)
    {
        atlas.GetTexDataAsRGBA32(out IntPtr pixels, out int width, out int height, out _);
        if (_fontTexture.Id != 0) Raylib.UnloadTexture(_fontTexture);
        var image = new Image { Data = (void*)pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _fontTexture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(_fontTexture, TextureFilter.Bilinear);
        atlas.SetTexID((IntPtr)_fontTexture.Id);
        atlas.ClearTexData();
    }

    public void Render(ImDrawDataPtr data, int screenHeight)
    {
        if (data.NativePtr == null || data.CmdListsCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        var origin = data.DisplayPos;
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0) continue;
                var clip = cmd.ClipRect;
                int x = (int)(clip.X - origin.X), y = (int)(clip.Y - origin.Y);
                int w = (int)(clip.Z - clip.X), h = (int)(clip.W - clip.Y);
                if (w <= 0 || h <= 0) continue;
                Raylib.BeginScissorMode(x, y, w, h);
                DrawTriangles(vertices + cmd.VtxOffset, indices + cmd.IdxOffset, (int)cmd.ElemCount, (uint)cmd.TextureId, origin);
                Raylib.EndScissorMode();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawTriangles(ImDrawVert* vertices, ushort* indices, int count, uint texture, System.Numerics.Vector2 origin)
    {
        // Begin first: starting a new mode resets the draw call's texture to the default white one.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        for (int i = 0; i + 2 < count; i += 3)
        {
            // Flushes a full batch and carries on with the same mode and texture.
            Rlgl.CheckRenderBatchLimit(3);
            for (int k = 0; k < 3; k++)
            {
                ref var v = ref vertices[indices[i + k]];
                uint col = v.col;
                Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Rlgl.Vertex2f(v.pos.X - origin.X, v.pos.Y - origin.Y);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (_fontTexture.Id != 0) Raylib.UnloadTexture(_fontTexture);
        _fontTexture = default;
    }
}
