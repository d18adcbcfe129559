using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;

namespace Tempo.Engine.Desktop;

/// <summary>
/// Draws the world's <see cref="PlayerNotices"/> over everything else, at the top of the window, in
/// whatever scene runs: a dark card per notice with an amber edge, for
/// <see cref="PlayerNotices.ShowSeconds"/> of unpaused play, fading out over the last second.
/// </summary>
public sealed class NoticeOverlay
{
    const int AtlasSize = 48;
    const float FadeSeconds = 1f;

    RFont font;
    bool loaded;
    readonly List<PlayerNotices.Notice> showing = new();
    readonly List<string> lines = new();

    // The user interface's own atlas of the same font and size (see FontAtlases), taken when a first
    // notice shows.
    bool looked;

    public void Init() { }

    void EnsureFont()
    {
        if (looked) return;
        looked = true;
        var f = Font.Default;
        if (f.path != null) font = FontAtlases.Shared.Get(f.path, AtlasSize, FontAtlases.GlyphsOf(f));
        loaded = f.path != null && font.Texture.Id != 0;
        if (!loaded) font = Raylib.GetFontDefault();
    }

    /// <param name="seconds">The frame's length: how much longer each notice has been shown.</param>
    public void Draw(World world, int width, int height, float seconds)
    {
        world.services.notices.Showing(showing);
        if (showing.Count == 0) return;
        EnsureFont();

        float size = Math.Clamp(width / 26f, 14f, 26f);
        float margin = size * 0.6f, pad = size * 0.7f, lineHeight = size * 1.3f;
        float y = margin;
        foreach (var n in showing)
        {
            if (!world.isPaused) n.shownSeconds += seconds;
            float alpha = (float)Math.Clamp((PlayerNotices.ShowSeconds - n.shownSeconds) / FadeSeconds, 0, 1);
            Wrap(n.text, width - 2 * (margin + pad) - size * 0.3f, size);

            float boxHeight = lines.Count * lineHeight + 2 * pad - (lineHeight - size);
            var box = new Rectangle(margin, y, width - 2 * margin, boxHeight);
            Raylib.DrawRectangleRounded(box, 0.25f, 8, new RColor(22, 24, 30, (int)(235 * alpha)));
            Raylib.DrawRectangleRec(new Rectangle(margin, y + pad * 0.5f, size * 0.25f, boxHeight - pad), new RColor(255, 176, 32, (int)(255 * alpha)));
            for (int i = 0; i < lines.Count; i++)
                Raylib.DrawTextEx(font, lines[i], new Vector2(margin + pad + size * 0.3f, y + pad + i * lineHeight), size, 0f, new RColor(245, 245, 245, (int)(255 * alpha)));
            y += boxHeight + margin * 0.5f;
            if (y > height) break;
        }
    }

    /// <summary>Breaks <paramref name="text"/> into <see cref="lines"/> no wider than <paramref name="width"/> where words allow.</summary>
    void Wrap(string text, float width, float size)
    {
        lines.Clear();
        string line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, longer, size, 0f).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
    }

    public void Unload()
    {
        // The atlas is the window's shared one, freed when the window closes.
        loaded = looked = false;
    }
}
