/*
 * Tints an Image with StartingColour and fades it out over EffectTime times the caller's factor.
 * The image is made clear on the first frame and again after each flash, so it covers nothing in
 * between.
 */
using System.Collections;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A full-screen image that flashes in <see cref="StartingColour"/> and fades out.</summary>
public class ColourFlashOverlay : Behaviour
{
    public Color StartingColour = new(1, 1, 1, 0.8f);
    public float EffectTime = 0.3f;
    public Image thisImg;

    protected internal override void OnFirstFrame()
    {
        thisImg = Get<Image>();
        if (thisImg != null) thisImg.color = Color.clear;
    }

    public void Flash(float DurationFactor, float AlphaMod) => StartRoutine(FlashRoutine(EffectTime * DurationFactor, AlphaMod));

    IEnumerator FlashRoutine(float duration, float alphaMod)
    {
        var img = thisImg ?? Get<Image>();
        if (img == null) yield break;
        var from = new Color(StartingColour.r, StartingColour.g, StartingColour.b, StartingColour.a * alphaMod);
        // Same red, green and blue as the start, so the fade moves alpha alone.
        var to = new Color(StartingColour.r, StartingColour.g, StartingColour.b, 0);
        float t = 0;
        // A zero duration skips the loop and goes straight to clear.
        while (t < duration)
        {
            t += frameTime;
            img.color = Color.Lerp(from, to, duration > 0 ? t / duration : 1);
            yield return null;
        }
        img.color = Color.clear;
    }
}
