using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A development check of the screen read-back: takes the picture the window last showed of the
/// scene (the user interface is drawn after it, so an image showing the grab never shows itself), turns
/// it grey and shows it on <see cref="target"/>. Without a window (a headless run) there is no picture:
/// it says so in the log and in <see cref="status"/>, and the image keeps what it had.
/// </summary>
public sealed class GreyscaleScreenGrab : Behaviour
{
    public RawImage target;
    public bool grabAtFirstFrame;
    /// <summary>Seconds between automatic grabs; 0 grabs only when asked.</summary>
    public float grabEvery;
    /// <summary>Screen pixels per side of one grey pixel (1 keeps the full size).</summary>
    public int downsample = 2;

    /// <summary>What the last grab did, for a panel to show.</summary>
    [NonSerialized] public string status = "No grab yet";
    [NonSerialized] public int grabs;
    [NonSerialized] Texture screen, grey;
    [NonSerialized] Color[] screenPixels, greyPixels;
    [NonSerialized] float sinceGrab;
    [NonSerialized] bool saidNoPicture, saidNoTarget;

    public Texture picture => grey;

    protected internal override void OnFirstFrame()
    {
        if (grabAtFirstFrame) Grab();
    }

    protected internal override void OnFrame()
    {
        if (grabEvery <= 0) return;
        sinceGrab += frameTime;
        if (sinceGrab < grabEvery) return;
        sinceGrab = 0;
        Grab();
    }

    /// <summary>Takes the last picture of the window, grey, onto the target image.</summary>
    [AuthoringOperation]
    public void Grab()
    {
        int w = input.screenWidth, h = input.screenHeight;
        if (w <= 0 || h <= 0) { Fail("the screen has no size"); return; }
        if (screen == null || screen.width != w || screen.height != h)
        {
            screen = new Texture(w, h) { name = "Screen grab" };
            screenPixels = new Color[w * h];
        }
        bool read;
        try { read = screen.ReadPixels(0, 0, w, h); }
        catch (ArgumentException e) { Fail("the window's picture is not the screen's size yet (" + e.Message + ")"); return; }
        if (!read)
        {
            Fail("there is no window drawing this scene (a headless run)");
            return;
        }

        int step = Math.Max(1, downsample);
        int gw = Math.Max(1, w / step), gh = Math.Max(1, h / step);
        if (grey == null || grey.width != gw || grey.height != gh)
        {
            grey = new Texture(gw, gh) { name = "Grey screen grab" };
            greyPixels = new Color[gw * gh];
        }
        screen.GetPixels(screenPixels);
        for (int y = 0; y < gh; y++)
            for (int x = 0; x < gw; x++)
            {
                var c = screenPixels[y * step * w + x * step];
                float l = Luma(c);
                greyPixels[y * gw + x] = new Color(l, l, l, 1);
            }
        grey.SetPixels(greyPixels);
        grey.Apply();
        grabs++;
        saidNoPicture = false;
        status = string.Format(CultureInfo.InvariantCulture, "Grab {0}: {1}x{2} grey from {3}x{4}", grabs, gw, gh, w, h);
        if (target.IsAlive()) target.texture = grey;
        else if (!saidNoTarget)
        {
            saidNoTarget = true;
            Log.Warning($"GreyscaleScreenGrab on '{name}': no image to show the grab on.");
        }
    }

    /// <summary>Perceived brightness (Rec. 601 weights).</summary>
    public static float Luma(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    void Fail(string why)
    {
        status = "No picture: " + why;
        // Once until a grab works again, so a grab every few frames does not fill the log.
        if (saidNoPicture) return;
        saidNoPicture = true;
        Log.Warning($"GreyscaleScreenGrab on '{name}': no picture, {why}; the image keeps what it showed.");
    }
}
