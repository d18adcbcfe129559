/*
 * Runs one level from loading to its single ending. OnLoaded readies the walkers, OnStart looks up
 * the animators and starts PlayLevel, and that routine staggers the boarding, then sets off the
 * warnings and the rocket. CountPassengers leads to FinishSuccessful once its tally is down to
 * zero, while FinishFailure is the other way out. Both endings test State, so whichever comes
 * first decides the level and later calls do nothing. OnLoaded has to run before OnStart, because
 * it zeroes the tally and picks each walker's animator.
 */
using System.Collections;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The airport story: passengers walk to the aircraft one after another while a hostile car pulls
/// up and fires a rocket at it. All aboard before the rocket lands: the aircraft takes off. Rocket
/// first: the blast, the passengers thrown about, and the camera swings to the loss view.
/// </summary>
public class LevelAirport : Behaviour
{
    public const float BubbleDelay = 1.5f;
    public const float BubbleLifeTime = 3.5f;
    public const float FireDelay = 2f;
    public const float LossCameraDelay = 1.5f;
    public const float LossCameraTime = 1f;
    public const string BanditName = "Bandit";

    // The story's waits, made once: a wait is read when it is yielded and not kept.
    static readonly WaitSeconds untilBubbles = new(BubbleDelay), untilFire = new(FireDelay);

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
        FindFirst<BubbleController>()?.Keep(WarningSigns.Length);
        if (ObjectPassengerContainer == null) return;
        var walkers = ObjectPassengerContainer.node.children;
        for (int i = 0; i < walkers.Count; i++)
        {
            var w = walkers[i].sceneObject.Get<WalkingCharacter>();
            if (w == null) continue;
            // Must precede SetAnim: this call chooses the look variant and its animator, and
            // SetAnim returns at once while there is no animator.
            w.Initiate();
            w.SetAnim("", randomIdle: true);
            // While this is false the walker's offset routine adds no time, so the glide back into
            // line does not begin.
            w.OffsetUnlocked = false;
        }
    }

    public void OnStart()
    {
        State = LevelState.Running;
        thisLevel = Get<GameLevel>();
        terroristAnim = ObjectTerrorist?.Get<Animator>();
        terroristCharAnim = ObjectTerrorist?.node.FindChild(BanditName)?.sceneObject.Get<Animator>();
        rocketAnim = ObjectRocket?.Get<Animator>();
        PlaneScript = AircraftPlane();
        StartRoutine(PlayLevel());
    }

    /// <summary>
    /// Adds a signed change and wins the level as soon as the sum is zero or less. Three calls with
    /// +1 make 3, and three with -1 bring it to 0 and finish. Passengers therefore have to be
    /// counted in before the first is counted out, or the level ends early.
    /// </summary>
    public void CountPassengers(int delta)
    {
        currentPassengers += delta;
        if (currentPassengers <= 0) FinishSuccessful();
    }

    IEnumerator PlayLevel()
    {
        SharedRandom.Reseed(SharedRandom.WallMillisecond);
        float delay = 0;
        if (ObjectPassengerContainer != null)
        {
            var walkers = ObjectPassengerContainer.node.children;
            for (int i = 0; i < walkers.Count; i++)
            {
                PassengerOf(walkers[i])?.StartBoardingSequence(delay, walkers[i].sceneObject.Get<WalkingCharacter>());
                // The delays add up along the line: the first walker gets 0, the second 0.15 to
                // 0.25 s, the third 0.3 to 0.5 s. A walker without a passenger still takes up its
                // gap.
                delay += SharedRandom.Range(0.15f, 0.25f);
            }
        }
        PlaneScript?.thisAnim?.SetTrigger("Arrive");
        terroristAnim?.SetTrigger("Arrive");

        yield return untilBubbles;
        var bubbles = BubbleController.instance;
        if (bubbles != null)
            foreach (var sign in WarningSigns)
                if (sign.IsAlive()) bubbles.PlaceBubble(sign, BubbleLifeTime);

        // This wait follows the bubble wait, so the rocket fires about 1.5 + 2 = 3.5 s after the
        // start.
        yield return untilFire;
        foreach (var p in RPGParticles) p?.Play();
        ObjectRocket?.Get<AirportRocket>()?.trailParticles?.Play();
        rocketAnim?.SetTrigger("Fire");
        terroristCharAnim?.SetTrigger("Fire");
        PlaneScript?.thisAnim?.ResetTrigger("Arrive");
    }

    public void FinishSuccessful()
    {
        if (State != LevelState.Running) return;
        // Set before the calls below, so anything they trigger that reports an ending again is
        // turned away by the check above.
        State = LevelState.Success;
        if (PlaneScript == null) PlaneScript = AircraftPlane();
        // Scaling to zero hides the walkers without deactivating their objects.
        if (ObjectPassengerContainer != null)
            foreach (var walker in ObjectPassengerContainer.node.children) walker.localScale = Vector3.Zero;
        PlaneScript?.thisAnim?.SetTrigger("Takeoff");
        levelCtrl?.OnComplete();
        FindFirst<AirportPlane>()?.FullThrust();
    }

    public void FinishFailure()
    {
        if (State != LevelState.Running) return;
        State = LevelState.Fail;
        levelCtrl?.OnFail();
        // Clears a shot still pending on the animator, so that it cannot play after the hit.
        terroristCharAnim?.ResetTrigger("Fire");
        StartRoutine(LossCamera());
        terroristAnim?.SetTrigger("Hit");
        SceneAnim?.SetTrigger("Act");
        terroristCharAnim?.SetTrigger("Hit");
        if (ObjectPassengerContainer != null)
            foreach (var walker in ObjectPassengerContainer.node.children) PassengerOf(walker)?.Explosion();
    }

    IEnumerator LossCamera()
    {
        yield return new WaitSeconds(LossCameraDelay);
        var camCtrl = FindFirst<CameraController>();
        // Switched off before the camera moves, so the controller's rotation does not compete with
        // the blend below.
        if (camCtrl != null) camCtrl.ControlRotation = false;
        var cam = thisLevel != null ? thisLevel.camTr : null;
        if (!cam.IsAlive() || !LoseCameraPos.IsAlive()) yield break;
        var p0 = cam.position;
        var r0 = cam.rotation;
        float t = 0;
        while (t < LossCameraTime)
        {
            t += frameTime;
            // The share of the way covered, capped at 1 when a long frame overshoots: with a 1 s
            // blend, t = 0.25 puts the camera a quarter of the way from its starting pose.
            float k = Maths.Clamp01(t / LossCameraTime);
            cam.position = p0 + (LoseCameraPos.position - p0) * k;
            cam.rotation = Quaternion.Lerp(r0, LoseCameraPos.rotation, k);
            yield return null;
        }
        cam.position = LoseCameraPos.position;
        cam.rotation = LoseCameraPos.rotation;
    }

    /// <summary>
    /// Takes the plane script from the aircraft's first child only, and gives null if there is no
    /// such child, which the callers allow for.
    /// </summary>
    AirportPlane AircraftPlane() =>
        ObjectAircraft != null && ObjectAircraft.node.childCount > 0 ? ObjectAircraft.node.GetChild(0).sceneObject.Get<AirportPlane>() : null;

    /// <summary>The passenger on a walker's grandchild (child 0 of child 0).</summary>
    static AirportPassenger PassengerOf(Node walker) =>
        walker.childCount > 0 && walker.GetChild(0).childCount > 0 ? walker.GetChild(0).GetChild(0).sceneObject.Get<AirportPassenger>() : null;
}
