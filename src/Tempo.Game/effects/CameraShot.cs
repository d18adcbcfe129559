using System.Collections;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Copies the screen as last drawn into three raw images, on request (<see cref="Shot"/>) or when
/// the space key goes down, once the frame has been drawn; each image is sized to the largest of the
/// screen's shape that fits its parent.
/// </summary>
public class CameraShot : Behaviour
{
    static CameraShot _instance;

    static CameraShot() => ClassState.Register(() => _instance = null);

    public bool grab;
    public RawImage rawImage, rawImage2, rawImage3;
    public int width = 1024;
    public int height = 1500;

    static readonly WaitEndOfFrame endOfFrame = new();

    public static CameraShot Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = Singleton.FindFirst<CameraShot>();
            return _instance;
        }
    }

    protected internal override void OnCreated() =>
        Singleton.AtCreation(this, _instance, () => _instance = Singleton.FindFirst<CameraShot>());

    protected internal override void OnFirstFrame() => StartRoutine(CaptureAfterDrawing());

    public void Shot() => grab = true;

    protected internal override void OnFrame()
    {
        if (input.GetKeyDown(Key.Space)) grab = true;
    }

    // End-of-frame routines run after the frame has been drawn.
    IEnumerator CaptureAfterDrawing()
    {
        while (true)
        {
            yield return endOfFrame;
            if (grab) Capture();
        }
    }

    void Capture()
    {
        width = input.screenWidth;
        height = input.screenHeight;
        var texture = new Texture(width, height, TextureFormat.RGB24) { name = "CameraShot" };
        if (!texture.ReadPixels(0, 0, width, height))
        {
            Log.Warning("CameraShot: there is no drawn screen to copy yet");
            grab = false;
            return;
        }
        texture.Apply();
        foreach (var image in new[] { rawImage, rawImage2, rawImage3 })
        {
            if (image == null) continue;
            image.texture = texture;
            CanvasExtension.SizeToParent(image, 0);
        }
        grab = false;
    }
}
