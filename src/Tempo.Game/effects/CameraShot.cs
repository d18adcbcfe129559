using System.Collections;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Copies the screen as last drawn into three raw images, on request (<see cref="Shot"/>) or when
/// the space key goes down, once the frame has been drawn; each image is sized to the largest of the
/// screen's shape that fits its parent. The window's picture comes from the world's screen grab (the
/// scene as drawn, before the user interface), asked once per shot; an active render texture is
/// read directly.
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
    [NonSerialized] bool asked;
    [NonSerialized] Action<Texture, string> onPicture;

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

    // Asked before the frame is drawn, the window's grab answers once the scene of this frame is drawn.
    protected internal override void OnAfterFrame()
    {
        if (!grab || asked || RenderTexture.active != null || !W.services.screenGrab.hasPicture) return;
        asked = true;
        W.services.screenGrab.Request(onPicture ??= FromGrab);
    }

    // End-of-frame routines run after the frame has been drawn.
    IEnumerator CaptureAfterDrawing()
    {
        while (true)
        {
            yield return endOfFrame;
            if (grab && !asked) Capture();
        }
    }

    void FromGrab(Texture picture, string why)
    {
        asked = false;
        if (!this.IsAlive()) return;
        if (picture == null)
        {
            Log.Warning($"CameraShot: there is no drawn screen to copy ({why})");
            grab = false;
            return;
        }
        width = picture.width;
        height = picture.height;
        var texture = new Texture(width, height, TextureFormat.RGB24) { name = "CameraShot" };
        texture.CopyFrom(picture);
        Show(texture);
    }

    // An active render texture, or (with no window grab) whatever the engine has for the screen.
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
        Show(texture);
    }

    void Show(Texture texture)
    {
        foreach (var image in new[] { rawImage, rawImage2, rawImage3 })
        {
            if (image == null) continue;
            image.texture = texture;
            CanvasExtension.SizeToParent(image, 0);
        }
        grab = false;
    }
}
