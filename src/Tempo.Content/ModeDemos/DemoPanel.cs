using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Content.ModeDemos;

/// <summary>
/// The panel of a mode's demo scene: a title and a status text in a box at the top, rows of
/// buttons in a box at the bottom. The buttons stand in for the wiring a real scene would have.
/// </summary>
public static class DemoPanel
{
    public const string Ink = "#E5E9F0";
    public const string BoxColour = "#161B26E0";
    const float Width = 520, RowHeight = 58, Gap = 8;

    /// <summary>
    /// A canvas with the two boxes. <paramref name="rows"/> gives the button labels row by row; the
    /// buttons come back in the same order, each named after its label with "Button" appended (spaces
    /// dropped), with its label a child named that + "Text".
    /// </summary>
    public static ObjectBuilder Build(string title, float statusHeight, string[][] rows, out Text status, out Button[] buttons)
    {
        Text statusText = null;
        var made = new List<Button>();
        var canvas = UiBuilding.Canvas("Canvas");
        canvas.Child(Make.Rect("StatusBox", 0.5f, 1f, Width, statusHeight + 64, 0, -10).Image(BoxColour, takesPointer: false)
            .Child(Make.Rect("Title", 0.5f, 1f, Width - 24, 40, 0, -10).Text(title, 30, "#FFFFFF", style: FontStyle.Bold))
            .Child(Make.Rect("Status", 0.5f, 1f, Width - 28, statusHeight, 0, -54)
                .Text("", 20, Ink, TextAlignment.UpperLeft).Do(b => statusText = b.obj.Get<Text>())));

        float boxHeight = rows.Length * RowHeight + (rows.Length + 1) * Gap;
        var box = Make.Rect("ButtonBox", 0.5f, 0f, Width, boxHeight, 0, 10).Image(BoxColour, takesPointer: true);
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            float w = (Width - Gap * (row.Length + 1)) / row.Length;
            // Anchored at the box's bottom-left corner, and so placed by their own.
            float y = boxHeight - (r + 1) * (RowHeight + Gap);
            for (int i = 0; i < row.Length; i++)
            {
                float x = Gap + i * (w + Gap);
                var button = Make.Rect(row[i].Replace(" ", "") + "Button", 0, 0, w, RowHeight, x, y)
                    .Button(row[i], "#FFD24A", row[i].Length > 14 ? 20 : 22, "#1A1A1A");
                made.Add(button.obj.Get<Button>());
                box.Child(button);
            }
        }
        canvas.Child(box);
        status = statusText;
        buttons = made.ToArray();
        return canvas;
    }

    /// <summary>The label text of a button made by <see cref="Build"/>.</summary>
    public static Text Label(Button button) => button.IsAlive() ? button.GetInChildren<Text>(includeInactive: true) : null;
}
