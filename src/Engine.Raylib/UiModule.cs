using System.Numerics;
using Engine.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>Draws the UI's draw list over the 3D scene: triangles through rlgl, text glyph by glyph, clipped by scissor.</summary>
internal sealed class UiModule : IWindowModule
{
    public int Order => 100;

    public void Initialize(EngineHost host)
    {
    }

    public void BeforeFrame()
    {
    }

    public void Draw()
    {
        var list = EngineRuntime.Current.GetSystem<UiSystem>().DrawList;
        var batches = list.Batches.AsSpan();
        if (batches.Length == 0)
        {
            return;
        }

        int height = Engine.Platform.Screen.Height;
        var vertices = list.Vertices.AsSpan();
        var glyphs = list.Glyphs.AsSpan();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool scissor = false;
        Rect current = default;
        foreach (ref readonly var b in batches)
        {
            if (b.Clipped && (!scissor || b.Clip != current))
            {
                if (scissor)
                {
                    Raylib.EndScissorMode();
                }

                var c = b.Clip;
                int x0 = (int)MathF.Floor(c.X);
                int y0 = (int)MathF.Floor(height - c.YMax);
                Raylib.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(c.XMax) - x0), Math.Max(0, (int)MathF.Ceiling(height - c.Y) - y0));
                scissor = true;
                current = c;
            }
            else if (!b.Clipped && scissor)
            {
                Raylib.EndScissorMode();
                scissor = false;
            }

            if (b.Kind == UiBatchKind.Triangles)
            {
                DrawTriangles(vertices.Slice(b.Start, b.Count), b.Texture, height);
            }
            else
            {
                DrawGlyphs(glyphs.Slice(b.Start, b.Count), b.Font, height);
            }
        }

        if (scissor)
        {
            Raylib.EndScissorMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawTriangles(ReadOnlySpan<UiVertex> vertices, Rendering.Texture? texture, int height)
    {
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : RaylibResources.GetTexture(texture).Id;

        // Image files are stored top row first; render targets bottom row first, as our v runs.
        bool flip = texture is not Rendering.RenderTexture;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            if (Rlgl.CheckRenderBatchLimit(3))
            {
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(id);
            }

            for (int k = 0; k < 3; k++)
            {
                ref readonly var v = ref vertices[i + k];
                var (r, g, bl, a) = v.Color.ToBytes();
                Rlgl.Color4ub(r, g, bl, a);
                Rlgl.TexCoord2f(v.Uv.X, flip ? 1f - v.Uv.Y : v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawGlyphs(ReadOnlySpan<UiGlyph> glyphs, Rendering.Font? font, int height)
    {
        foreach (ref readonly var g in glyphs)
        {
            int size = Math.Max(1, (int)MathF.Round(g.Size));
            var f = RaylibResources.GetFont(font, size);
            var (r, gr, b, a) = g.Color.ToBytes();
            Raylib.DrawTextCodepoint(f, g.Codepoint, new Vector2(MathF.Round(g.Position.X), MathF.Round(height - g.Position.Y)), size, new RColor(r, gr, b, a));
        }
    }

    public void Shutdown()
    {
    }
}
