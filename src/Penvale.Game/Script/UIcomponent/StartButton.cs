/*
 * Ties a UI button to the cars that share an id. Enabling looks the cars up, makes their bodies
 * kinematic and adds two click listeners; disabling takes those listeners off again.
 * EnsureTargetsReady fills targetCars and carRigidbodies together, and StartCar first prunes dead
 * objects from them, then chooses between a start and a spring pulse. A null targetCars means no
 * match has been found yet, so the next enable or press searches again.
 */
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Session;

namespace PlayWorld;

/// <summary>
/// Releases the cars whose <c>carID</c> equals <see cref="targetCarID"/>: they are held still (kinematic) from
/// the button's enabling until the first press, which makes them dynamic, starts them, counts an attempt and
/// hides the button. While a released car carries springs the button stays and later presses pulse them.
/// </summary>
public sealed class StartButton : Component
{
    public Button? button;
    public string targetCarID = "";
    public CarController[]? targetCars;
    public Dictionary<CarController, RigidBody[]>? carRigidbodies;
    private Action? startListener, sfxListener;
    /// <summary>
    /// The button that actually holds the listeners, so OnDisable unhooks the right one even if the
    /// public field was reassigned meanwhile.
    /// </summary>
    private Button? wiredButton;

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        EnsureTargetsReady();
        if (button is null) return;
        startListener = StartCar;
        sfxListener = PlayStartSfx;
        button.OnClick.AddListener(startListener);
        button.OnClick.AddListener(sfxListener);
        wiredButton = button;
    }

    protected override void OnDisable()
    {
        if (wiredButton is null) return;
        if (startListener is not null) wiredButton.OnClick.RemoveListener(startListener);
        if (sfxListener is not null) wiredButton.OnClick.RemoveListener(sfxListener);
        wiredButton = null;
    }

    public void SetTargetCarID(string carID)
    {
        targetCarID = carID;
        // EnsureTargetsReady returns at once while targetCars is set, so the caches are dropped to
        // force a search for the new id.
        targetCars = null;
        carRigidbodies = null;
        EnsureTargetsReady();
    }

    private CarController[]? FindCarsByID()
    {
        var found = SceneObject.FindObjectsOfType<CarController>(includeInactive: true).Where(c => c.carID == targetCarID).ToArray();
        return found.Length == 0 ? null : found;
    }

    private void EnsureTargetsReady()
    {
        // A filled cache ends the method here, so enabling the button again does not freeze cars
        // that are already running.
        if (targetCars is not null) return;
        targetCars = FindCarsByID();
        if (targetCars is null) return;
        carRigidbodies = new Dictionary<CarController, RigidBody[]>();
        foreach (var car in targetCars)
        {
            var bodies = car.GetComponentsInChildren<RigidBody>(includeInactive: true).ToArray();
            carRigidbodies[car] = bodies;
            foreach (var rb in bodies) rb.Kind = BodyKind.Kinematic;
        }
    }

    private void CleanupInvalidReferences()
    {
        if (targetCars is null || targetCars.Length == 0)
        {
            targetCars = FindCarsByID();
            if (targetCars is null) return;
        }
        if (carRigidbodies is null) return;
        targetCars = targetCars.Where(c => c.IsAlive).ToArray();
        var map = new Dictionary<CarController, RigidBody[]>();
        foreach (var car in targetCars)
            if (carRigidbodies.TryGetValue(car, out var rbs)) map[car] = rbs.Where(r => r.IsAlive).ToArray();
        carRigidbodies = map;
    }

    public void StartCar()
    {
        CleanupInvalidReferences();
        var cars = (targetCars ?? Array.Empty<CarController>()).Where(c => c.IsAlive).ToArray();
        // With two started cars of which one has springs, only that one is pulsed, and the return
        // keeps the press from counting as another attempt. One unstarted car sends the press down
        // the start path.
        if (cars.Length > 0 && cars.All(c => c.started) && cars.Any(c => c.HasSpringInCarBody()))
        {
            foreach (var c in cars) if (c.HasSpringInCarBody()) c.MoveSpringsDown();
            return;
        }
        if (carRigidbodies is not null)
            foreach (var rbs in carRigidbodies.Values)
                foreach (var rb in rbs) if (rb.IsAlive) rb.Kind = BodyKind.Dynamic;
        foreach (var c in cars) c.started = true;
        // Deactivating the owner does not end this method, so the attempt is still counted below.
        if (!cars.Any(c => c.HasSpringInCarBody())) Owner.SetActive(false);

        LevelManager.Instance?.CountRunStarted();
        UIManager.Instance?.SetNumberOfAttempt();
    }

    public void PlayStartSfx()
    {
        var a = AudioManager.Instance;
        a.PlaySfx(a.start);
    }
}
