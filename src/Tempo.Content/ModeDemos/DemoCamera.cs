using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Content.ModeDemos;

/// <summary>The main camera of a mode's demo scene.</summary>
public static class DemoCamera
{
    /// <summary>The main camera at <paramref name="eye"/>, looking at <paramref name="target"/>.</summary>
    public static ObjectBuilder Looking(Vector3 eye, Vector3 target, float fieldOfView, string backgroundHex) =>
        Make.Object("Main Camera").Tag(Camera.MainCameraTag).At(eye)
            .Turn(Angles.LookRotation(target - eye))
            .With<Camera>(c => { c.fieldOfView = fieldOfView; c.backgroundColor = Color.FromHex(backgroundHex); });
}
