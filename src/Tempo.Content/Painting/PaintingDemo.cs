/*
 * Connects the panel's buttons to a SpritePainter and reports its state as text. PaintingScene
 * fills the fields while it builds the scene; OnFirstFrame then adds the click handlers, which
 * change the painter and leave a message in lastEvent. OnFrame reads the painter and that message
 * back, so no handler writes to the status text itself.
 */
using System.Globalization;
using Tempo.Content.ModeDemos;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.Painting;

/// <summary>
/// The painting scene's wiring: colour buttons pick the brush, "Single texture" switches baking
/// before each splat on and off, "Bake" makes the painting the objects' base, "Save PNG" bakes and
/// writes the picture to a file, "Clear" starts a new painting. The status line says what the
/// painter holds.
/// </summary>
public sealed class PaintingDemo : Behaviour
{
    /// <summary>
    /// The order matters: PaintingScene makes one button per entry in this order, and OnFirstFrame
    /// pairs buttons and entries by index.
    /// </summary>
    public static readonly (string name, Color colour, string ink)[] Palette =
    {
        ("Red", Color.FromHex("#E63946"), "#FFFFFF"),
        ("Blue", Color.FromHex("#1D6FD8"), "#FFFFFF"),
        ("Green", Color.FromHex("#2A9D4B"), "#FFFFFF"),
        ("Black", Color.FromHex("#1A1A1A"), "#FFFFFF"),
    };

    public SpritePainter painter;
    public MaskPaint maskPaint;
    public Text status;
    public List<Button> colourButtons = new();
    public Button singleButton, bakeButton, saveButton, clearButton;
    /// <summary>The background's sprite of a fresh painting.</summary>
    public Sprite emptyCanvas;

    /// <summary>
    /// Only shown in the status line. It starts at the entry whose colour PaintingScene gives the
    /// painter, so text and brush agree before the first click.
    /// </summary>
    public string brushName = Palette[0].name;
    public string lastEvent = "Hold the mouse on the board or the ball to paint.";

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < colourButtons.Count && i < Palette.Length; i++)
        {
            // Declared inside the loop, so each click handler captures its own colour and name.
            var (name, colour, _) = Palette[i];
            colourButtons[i]?.onClick.Add(() => { painter.SetBrushColor(colour); brushName = name; });
        }
        singleButton?.onClick.Add(() =>
        {
            painter.convertToSingleTex = !painter.convertToSingleTex;
            lastEvent = painter.convertToSingleTex ? "Each splat is baked into the background first." : "Splats pile up in the container until a bake.";
        });
        bakeButton?.onClick.Add(() => { painter.SaveTexture(); lastEvent = "Baked into the objects' base material."; });
        saveButton?.onClick.Add(Save);
        clearButton?.onClick.Add(Clear);
    }

    /// <summary>
    /// Bakes first, because Saving takes its picture from the base material, whose texture is null
    /// after Clear.
    /// </summary>
    void Save()
    {
        painter.SaveTexture();
        StartRoutine(Saving());
    }

    System.Collections.IEnumerator Saving()
    {
        // Stepped by hand, passing each value on, so that the line after the loop runs only once
        // the painter's routine has ended and lastSavedPath can be read.
        var routine = painter.SaveTextureToFile(painter.baseMaterial.mainTexture);
        while (routine.MoveNext()) yield return routine.Current;
        lastEvent = painter.lastSavedPath != null ? "Saved to " + painter.lastSavedPath : "The picture could not be saved (see the log).";
    }

    /// <summary>
    /// A painting can sit in three places: loose splats, the background's sprite and the base
    /// material's texture. Leaving one out would keep old paint in view.
    /// </summary>
    void Clear()
    {
        // Walks a copy, so that destroying splats cannot disturb the list under the loop.
        foreach (var n in painter.spritesContainer.children.ToArray()) Destroy(n.sceneObject);
        painter.background.sprite = emptyCanvas;
        painter.baseMaterial.mainTexture = null;
        lastEvent = "A new painting.";
    }

    protected override void OnFrame()
    {
        if (status == null || !painter.IsAlive()) return;
        int splats = 0;
        // A destroyed splat may still be listed under the container, so it is left out of the
        // count.
        foreach (var n in painter.spritesContainer.children) if (!n.sceneObject.isDestroyed) splats++;
        // A negative frame number means that nothing has been baked.
        string bake = painter.lastBakeFrame < 0 ? "none yet" : "frame " + painter.lastBakeFrame.ToString(CultureInfo.InvariantCulture);
        status.text = $"Brush: {brushName} · single texture: {(painter.convertToSingleTex ? "on" : "off")}\n"
            + $"Splats in the container: {splats} · last bake: {bake}\n{lastEvent}";
        var label = DemoPanel.Label(singleButton);
        if (label != null) label.text = painter.convertToSingleTex ? "Single: on" : "Single: off";
    }
}
