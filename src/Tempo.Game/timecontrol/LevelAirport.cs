using System.Collections;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The airport story: passengers walk to the aircraft one after another while a hostile car pulls
/// up and fires a rocket. All aboard before the rocket lands: the aircraft takes off. Rocket first:
/// the blast, the passengers thrown about, and the camera swings to the loss view.
/// </summary>
public class LevelAirport : Behaviour
{
    public const float BubbleDelay = 1.5f;
    public const float BubbleLifeTime = 3.5f;
    public const float FireDelay = 2f;
    public const float LossCameraDelay = 1.5f;
    public const float LossCameraTime = 1f;

    public LevelState State = LevelState.Running;
    public SceneObject ObjectPassengerContainer;
    public SceneObject ObjectAircraft;
    public SceneObject ObjectTerrorist;
    public SceneObject ObjectRocket;
    public Node[] WarningSigns = Array.Empty<Node>();
    public float ExplosionRandomFactor = 0.3f;
    public float TerroristArriveDelay = 3.6f;
    public Node LoseCameraPos;
    public Animator SceneAnim;
    public ParticleSystem[] RPGParticles = Array.Empty<ParticleSystem>();
    public AirportPlane PlaneScript;
    public Animator terroristAnim, terroristCharAnim, rocketAnim;
    public LevelController levelCtrl;
    public GameLevel thisLevel;
    public int currentPassengers;

    protected internal override void OnFirstFrame() => levelCtrl = FindFirst<LevelController>();

    public void OnLoaded()
    {
        currentPassengers = 0;
        foreach (var child in Passengers())
        {
            var w = child.sceneObject.Get<WalkingCharacter>();
            if (w == null) continue;
            w.Initiate();
            w.SetAnim("", randomIdle: true);
            w.OffsetUnlocked = false;
        }
    }

    public void OnStart()
    {
        State = LevelState.Running;
        thisLevel = Get<GameLevel>();
        terroristAnim = ObjectTerrorist?.Get<Animator>();
        terroristCharAnim = ObjectTerrorist?.node.FindChild("Bandit")?.sceneObject.Get<Animator>();
        rocketAnim = ObjectRocket?.Get<Animator>();
        PlaneScript = AircraftPlane();
        StartRoutine(PlayLevel());
    }

    IEnumerable<Node> Passengers()
    {
        if (ObjectPassengerContainer == null) yield break;
        var kids = ObjectPassengerContainer.node.children;
        for (int i = 0; i < kids.Count; i++) yield return kids[i];
    }

    AirportPlane AircraftPlane() =>
        ObjectAircraft != null && ObjectAircraft.node.childCount > 0 ? ObjectAircraft.node.GetChild(0).sceneObject.Get<AirportPlane>() : null;

    public void CountPassengers(int delta)
    {
        currentPassengers += delta;
        if (currentPassengers <= 0) FinishSuccessful();
    }

    IEnumerator PlayLevel()
    {
        SharedRandom.Reseed(SharedRandom.WallMillisecond);
        float delay = 0;
        foreach (var child in Passengers())
        {
            var w = child.sceneObject.Get<WalkingCharacter>();
            var passenger = child.childCount > 0 && child.GetChild(0).childCount > 0
                ? child.GetChild(0).GetChild(0).sceneObject.Get<AirportPassenger>() : null;
            passenger?.StartBoardingSequence(delay, w);
            delay += SharedRandom.Range(0.15f, 0.25f);
        }
        PlaneScript?.thisAnim?.SetTrigger("Arrive");
        terroristAnim?.SetTrigger("Arrive");

        yield return new WaitSeconds(BubbleDelay);
        var bubbles = BubbleController.instance;
        foreach (var sign in WarningSigns) bubbles?.PlaceBubble(sign, BubbleLifeTime);

        yield return new WaitSeconds(FireDelay);
        foreach (var p in RPGParticles) p?.Play();
        ObjectRocket?.Get<AirportRocket>()?.trailParticles?.Play();
        rocketAnim?.SetTrigger("Fire");
        terroristCharAnim?.SetTrigger("Fire");
        PlaneScript?.thisAnim?.ResetTrigger("Arrive");
    }

    public void FinishSuccessful()
    {
        if (State != LevelState.Running) return;
        State = LevelState.Success;
        if (PlaneScript == null) PlaneScript = AircraftPlane();
        foreach (var child in Passengers()) child.localScale = Vector3.Zero;
        PlaneScript?.thisAnim?.SetTrigger("Takeoff");
        levelCtrl?.OnComplete();
        FindFirst<AirportPlane>()?.FullThrust();
    }

    public void FinishFailure()
    {
        if (State != LevelState.Running) return;
        State = LevelState.Fail;
        levelCtrl?.OnFail();
        terroristCharAnim?.ResetTrigger("Fire");
        StartRoutine(LossCamera());
        terroristAnim?.SetTrigger("Hit");
        SceneAnim?.SetTrigger("Act");
        terroristCharAnim?.SetTrigger("Hit");
        foreach (var child in Passengers())
        {
            var passenger = child.childCount > 0 && child.GetChild(0).childCount > 0
                ? child.GetChild(0).GetChild(0).sceneObject.Get<AirportPassenger>() : null;
            passenger?.Explosion();
        }
    }

    IEnumerator LossCamera()
    {
        yield return new WaitSeconds(LossCameraDelay);
        var camCtrl = FindFirst<CameraController>();
        if (camCtrl != null) camCtrl.ControlRotation = false;
        var cam = thisLevel?.camTr;
        if (cam == null || LoseCameraPos == null) yield break;
        var p0 = cam.position;
        var r0 = cam.rotation;
        float t = 0;
        while (t < LossCameraTime)
        {
            t += frameTime;
            float k = Maths.Clamp01(t / LossCameraTime);
            cam.position = p0 + (LoseCameraPos.position - p0) * k;
            cam.rotation = Quaternion.Lerp(r0, LoseCameraPos.rotation, k);
            yield return null;
        }
        cam.position = LoseCameraPos.position;
        cam.rotation = LoseCameraPos.rotation;
    }
}
