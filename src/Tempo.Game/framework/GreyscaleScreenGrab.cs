using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A development check of the screen grab: asks the world's screen grab for the scene as the window
/// draws it (the user interface comes after, so an image showing the grab never shows itself), turns
/// it grey and shows it on <see cref="target"/>. Where there is no window (a headless run) there is no
/// picture: it says so in the log (once, until a grab works) and in <see cref="status"/>, and the image
/// keeps what it had.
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
    [NonSerialized] Texture grey;
    [NonSerialized] Color[] screenPixels, greyPixels;
    [NonSerialized] float sinceGrab;
    [NonSerialized] bool asked, saidNoPicture, saidNoTarget;
    [NonSerialized] Action<Texture, string> onPicture;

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

    /// <summary>Asks for the next picture of the window, to be shown grey on the target image.</summary>
    [AuthoringOperation]
    public void Grab()
    {
        // One request at a time: a second ask before the picture came is the same grab.
        if (asked) return;
        asked = true;
        onPicture ??= Show;
        W.services.screenGrab.Request(onPicture);
    }

    void Show(Texture screen, string why)
    {
        asked = false;
        if (!this.IsAlive()) return;
        if (screen == null)
        {
            Fail(why ?? "the screen grab gave no picture");
            return;
        }
        int w = screen.width, h = screen.height;
        int step = Math.Max(1, downsample);
        int gw = Math.Max(1, w / step), gh = Math.Max(1, h / step);
        if (screenPixels == null || screenPixels.Length != w * h) screenPixels = new Color[w * h];
        if (grey == null || grey.width != gw || grey.height != gh)
        {
            grey = new Texture(gw, gh) { name = "Grey screen grab" };
            greyPixels = new Color[gw * gh];
        }
        screen.GetPixels(screenPixels);
        for (int y = 0; y < gh; y++)
            for (int x = 0; x < gw; x++)
            {
                float l = Luma(screenPixels[y * step * w + x * step]);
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
        if (saidNoPicture) return;
        saidNoPicture = true;
        Log.Warning($"GreyscaleScreenGrab on '{name}': no picture, {why}; the image keeps what it showed.");
    }
}
