using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Builds, once at creation, an inverted mask from <see cref="targetImage"/>: a mask twice the
/// target's size, centred on it, that lets this object's children show around the target and through
/// its transparent parts, and hides them where the target is drawn. The target's sprite should have a
/// texture of its own: the whole texture is read.
/// </summary>
public sealed class InverseMask : Behaviour
{
    public Image targetImage;
    Texture _newTexture;
    Image _selfImage;

    public Texture newTexture => _newTexture;

    protected internal override void OnCreated() => InverseSprite();

    void InverseSprite()
    {
        var target = targetImage.IsAlive() ? targetImage.sprite?.texture : null;
        if (target == null)
        {
            Log.Error($"InverseMask on '{name}': {(targetImage.IsAlive() ? "targetImage has no sprite" : "targetImage is not set")}; no mask is made.");
            return;
        }
        int w = target.width, h = target.height;
        _newTexture = new Texture(w * 2, h * 2, target.format, mipChain: true) { name = "Inverse mask" };
        _newTexture.Fill(Color.white);
        int dx = w / 2, dy = h / 2;
        var opaque = Color.white;
        var clear = new Color(0, 0, 0, 0);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                _newTexture.SetPixel(x + dx, y + dy, target.GetPixel(x, y).a > 0 ? clear : opaque);
        _newTexture.Apply();

        if (sceneObject.Get<Image>() == null) _selfImage = Add<Image>();
        if (_selfImage == null) _selfImage = sceneObject.Get<Image>();
        _selfImage.sprite = Sprite.Create(_newTexture);
        var mask = sceneObject.Get<Mask>() ?? Add<Mask>();
        mask.showMaskGraphic = false;
    }
}
