/*
 * Builds a panel box with a caption and a slider track for each label and value pair. Rows run
 * from the top down and the sliders come back in the same order, so callers tell them apart by
 * index.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Content.ModeDemos;
using Tempo.Engine;

namespace Tempo.Content.Rigging;

/// <summary>Labelled sliders in a box of their own, for the rigging scene's panel.</summary>
public static class RigSliders
{
    const float Width = 520, RowHeight = 44, Gap = 8;

    /// <summary>A box above the button box with one slider row per label; the sliders come back in order.</summary>
    public static ObjectBuilder Box(float bottom, (string label, float value)[] rows, out Slider[] sliders)
    {
        // There is one more gap than there are rows: two rows take 2 * 44 + 3 * 8 = 112.
        float height = rows.Length * RowHeight + (rows.Length + 1) * Gap;
        var box = Make.Rect("SliderBox", 0.5f, 0f, Width, height, 0, bottom).Image(DemoPanel.BoxColour, takesPointer: true);
        var made = new List<Slider>();
        for (int r = 0; r < rows.Length; r++)
        {
            // Measured up from the box's bottom, so the first row gets the largest y: with two
            // rows, 60 and then 8.
            float y = height - (r + 1) * (RowHeight + Gap);
            string name = rows[r].label.Replace(" ", "");
            var row = Make.Rect(name + "Row", 0, 0, Width - 2 * Gap, RowHeight, Gap, y)
                .Child(Make.Rect("Label", 0, 0.5f, 170, RowHeight, 0, 0).Do(b => b.rect.pivot = new Vector2(0, 0.5f))
                    .Text(rows[r].label, 20, DemoPanel.Ink, TextAlignment.MiddleLeft));
            var track = Make.Rect(name + "Slider", 0, 0.5f, Width - 2 * Gap - 190, 14, 180, 0).Do(b => b.rect.pivot = new Vector2(0, 0.5f))
                .Image("#3B4252");
            var fill = Make.Rect("Fill").Image("#FFD24A", takesPointer: false);
            fill.rect.anchorMin = Vector2.Zero; fill.rect.anchorMax = Vector2.One; fill.rect.sizeDelta = Vector2.Zero;
            var handle = Make.Rect("Handle").Disc("#FFFFFF");
            // Anchored to the track's left edge at full height, so the 14 is added to the track's
            // own 14 and the disc comes out 28 by 28.
            handle.rect.anchorMin = Vector2.Zero; handle.rect.anchorMax = new Vector2(0, 1); handle.rect.sizeDelta = new Vector2(28, 14);
            track.Child(fill).Child(handle).With<Slider>(out var slider, s =>
            {
                s.fillRect = fill.rect;
                s.handleRect = handle.rect;
                // Raises no change event, so whoever uses the slider must read its starting value
                // once. The lambda captures r and relies on being run before the loop moves on.
                s.SetValueWithoutNotify(rows[r].value);
            });
            made.Add(slider);
            box.Child(row.Child(track));
        }
        sliders = made.ToArray();
        return box;
    }
}
