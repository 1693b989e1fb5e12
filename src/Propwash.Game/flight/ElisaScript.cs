using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;

namespace Propwash.Game.Flight;

/// <summary>
/// Spins the drone's propeller models, faster while a flight key is held, and fades the wingtip vortices on
/// the propellers that carry a particle effect in above a speed. Runs on the drone's object beside its rigid
/// body; a crash disables it together with the flight model.
/// </summary>
public sealed class ElisaScript : Behaviour
{
    /// <summary>Opacity the vortices fade toward at speed.</summary>
    public const float VortexAlpha = 0.2f;

    /// <summary>The propeller models (scene).</summary>
    public SceneObject[] elisa = [];

    /// <summary>Accumulated spin angle in degrees (not wrapped).</summary>
    public float currentYRotation;

    /// <summary>Current spin rate in degrees per second.</summary>
    public float rotationSpeed = 1000f;

    public float idleRotationSpeed = 1000f;
    public float movingRotationSpeed = 2000f;

    /// <summary>Fixed x angle of every propeller model in degrees (scene).</summary>
    public float elisaAngle;

    /// <summary>Turns every odd-numbered propeller a quarter turn against the others.</summary>
    public bool spinDifference = true;

    public int amountOfWingtipVorticesOnElisas;
    public ParticleEffect[] wingtipVortices = [];

    /// <summary>Speed in m/s from which the vortices show.</summary>
    public float atWhatSpeedsShowWingtipVortices = 20f;

    public float wantedAlpha;
    public float currentAlpha;

    private Rigidbody? _body;

    public override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        int count = 0;
        foreach (var propeller in elisa)
            if (propeller?.GetComponent<ParticleEffect>() is not null) count++;
        amountOfWingtipVorticesOnElisas = count;
        wingtipVortices = new ParticleEffect[count];
        int next = 0;
        foreach (var propeller in elisa)
        {
            var effect = propeller?.GetComponent<ParticleEffect>();
            if (effect is not null) wingtipVortices[next++] = effect;
        }
    }

    public override void Update()
    {
        float dt = Runtime.Clock.DeltaTime;
        var input = Runtime.Input;
        rotationSpeed = input.IsKeyHeld(Key.W) || input.IsKeyHeld(Key.S) || input.IsKeyHeld(Key.A)
            || input.IsKeyHeld(Key.I) || input.IsKeyHeld(Key.K)
            ? movingRotationSpeed
            : idleRotationSpeed;
        currentYRotation += dt * rotationSpeed;

        // The quaternion's z component taken as degrees: a slight wobble that follows the drone's bank.
        float wobble = Transform.Rotation.Z;
        for (int i = 0; i < elisa.Length; i++)
        {
            var propeller = elisa[i];
            if (propeller is null) continue;
            float spin = spinDifference && (i & 1) == 1 ? currentYRotation + 90f : currentYRotation;
            propeller.Transform.LocalRotation = MathX.FromEuler(elisaAngle, spin, wobble);
        }

        float speed = _body is null ? 0f : _body.Velocity.Length();
        wantedAlpha = speed < atWhatSpeedsShowWingtipVortices ? 0f : VortexAlpha;
        currentAlpha = MathX.Lerp(currentAlpha, wantedAlpha, dt * 3f);
        foreach (var effect in wingtipVortices)
            effect.StartColor = effect.StartColor.WithAlpha(currentAlpha);
    }
}
