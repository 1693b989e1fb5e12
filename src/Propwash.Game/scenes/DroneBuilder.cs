using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Audio;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Game.Flight;

namespace Propwash.Game.Scenes;

/// <summary>
/// Builds the player's drone: a 5-inch racing quad of about 0.6 kg in X layout with its rigid body and collider,
/// a recognisable body (frame, battery, camera pod, four arms and motors), four propellers that
/// <see cref="ElisaScript"/> spins (wingtip vortices on the rear pair), the engine sound and the
/// <see cref="DroneController"/> with its motor, propeller and drag values. Works inside a scene build and outside
/// one: every component gets its values before it is attached.
/// </summary>
public static class DroneBuilder
{
    /// <summary>Motor velocity constant, rpm per volt: a common 5-inch racing motor.</summary>
    public const float MotorKv = 2300f;

    /// <summary>
    /// Effective motor voltage under load. A 4S pack sags to about 14.2 V in flight and a loaded 5-inch propeller
    /// holds the motor near 65 % of its unloaded kv·V speed, about 21,000 rpm; the model multiplies kv by this value
    /// directly, so it carries that effective figure: 9.2 V for a pitch speed of about 40 m/s.
    /// </summary>
    public const float LoadedVolts = 9.2f;

    /// <summary>Propeller pitch in inches (a 5 × 4.5 propeller).</summary>
    public const float PropellerPitchInches = 4.5f;

    /// <summary>Drag coefficient of a bluff quad body.</summary>
    public const float DragCoefficient = 1.0f;

    /// <summary>Frontal (and side) area in m²: frame, battery and camera seen edge on.</summary>
    public const float FrontAreaSquareMetres = 0.012f;

    /// <summary>Area seen from above in m²: frame, arms and the propeller blades.</summary>
    public const float TopAreaSquareMetres = 0.035f;

    /// <summary>
    /// Integral gain of the attitude hold. The held attitude is written, not pushed by torques, so nothing
    /// disturbs it that an integral would have to work off; any integral only adds overshoot and a slow creep
    /// back, so the hold runs on the proportional gain and the damping alone.
    /// </summary>
    public const float AttitudeIntegralGain = 0f;

    /// <summary>Mass of the quad in kilograms (the settings overwrite it at every step).</summary>
    public const float MassKilograms = 0.6f;

    /// <summary>Distance in metres from the centre to each motor along both axes (a 220 mm diagonal frame).</summary>
    public const float MotorOffset = 0.078f;

    /// <summary>Collision box in metres: the frame out to the propeller tips, and its height.</summary>
    public static readonly Vector3 ColliderSize = new(0.28f, 0.05f, 0.28f);

    /// <summary>Height in metres of the body's centre above its lowest point when level.</summary>
    public static float RestHeight => ColliderSize.Y * 0.5f;

    private static readonly Color Carbon = new(0.11f, 0.11f, 0.12f);
    private static readonly Color MotorBell = new(0.55f, 0.56f, 0.6f);
    private static readonly Color BatteryWrap = new(0.95f, 0.45f, 0.08f);
    private static readonly Color FrontProp = new(0.9f, 0.12f, 0.1f);
    private static readonly Color RearProp = new(0.15f, 0.15f, 0.17f);

    /// <summary>Builds the drone at a world pose, as a root object or under <paramref name="parent"/>.</summary>
    public static DroneController Build(Runtime runtime, Vector3 position, Quaternion rotation, Transform? parent = null, string name = "Drone")
    {
        var drone = runtime.CreateObject(name, parent);
        drone.Transform.SetPositionAndRotation(position, rotation);

        var body = drone.AddComponent(new Rigidbody
        {
            Mass = MassKilograms,
            LinearDamping = 0.3f,
            AngularDamping = 0.05f,
            UseGravity = true,
        });
        drone.AddComponent(new BoxCollider { Size = ColliderSize, Friction = 0.6f, Restitution = 0.2f });

        AddPart(runtime, drone, "Frame", PrimitiveShape.Box, new Vector3(0f, 0f, 0f), new Vector3(0.06f, 0.01f, 0.13f), 0f, Carbon);
        AddPart(runtime, drone, "Battery", PrimitiveShape.Box, new Vector3(0f, 0.021f, -0.005f), new Vector3(0.036f, 0.03f, 0.075f), 0f, BatteryWrap);
        AddPart(runtime, drone, "Camera pod", PrimitiveShape.Box, new Vector3(0f, 0.018f, 0.058f), new Vector3(0.03f, 0.026f, 0.022f), 0f, Carbon);
        var lens = AddPart(runtime, drone, "Camera lens", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0.071f), new Vector3(0.014f, 0.008f, 0.014f), 0f, Color.Black);
        lens.Transform.LocalRotation = MathX.FromEuler(75f, 0f, 0f);
        var tail = AddPart(runtime, drone, "Tail light", PrimitiveShape.Box, new Vector3(0f, 0.006f, -0.066f), new Vector3(0.04f, 0.006f, 0.004f), 0f, new Color(1f, 0.1f, 0.1f));
        tail.GetComponent<MeshRenderer>()!.Material.Emission = new Color(0.9f, 0.05f, 0.05f);

        // Front left, front right, rear right, rear left: neighbours turn opposite ways (odd ones offset).
        var motors = new[]
        {
            new Vector3(-MotorOffset, 0f, MotorOffset),
            new Vector3(MotorOffset, 0f, MotorOffset),
            new Vector3(MotorOffset, 0f, -MotorOffset),
            new Vector3(-MotorOffset, 0f, -MotorOffset),
        };
        var propellers = new SceneObject[4];
        for (int i = 0; i < motors.Length; i++)
        {
            var m = motors[i];
            float heading = MathF.Atan2(m.X, m.Z) * MathX.Rad2Deg;
            float armLength = new Vector2(m.X, m.Z).Length();
            AddPart(runtime, drone, "Arm " + i, PrimitiveShape.Box, m * 0.5f, new Vector3(0.018f, 0.007f, armLength), heading, Carbon);
            AddPart(runtime, drone, "Motor " + i, PrimitiveShape.Cylinder, m + new Vector3(0f, 0.012f, 0f), new Vector3(0.025f, 0.018f, 0.025f), 0f, MotorBell);
            propellers[i] = BuildPropeller(runtime, drone, i, m + new Vector3(0f, 0.024f, 0f), i < 2 ? FrontProp : RearProp, vortices: i >= 2);
        }

        var sound = drone.AddComponent(new AudioSource
        {
            Clip = AudioClip.EngineBuzz,
            Loop = true,
            PlayOnAwake = true,
            Volume = 0.06f,
            Pitch = 1f,
            SpatialBlend = 1f,
        });
        drone.AddComponent(new ElisaScript { elisa = propellers, elisaAngle = 0f });
        return drone.AddComponent(new DroneController
        {
            ourDrone = body,
            droneSound = sound,
            kv = MotorKv,
            Vload = LoadedVolts,
            Pitch = PropellerPitchInches,
            Cd = DragCoefficient,
            Afront = FrontAreaSquareMetres,
            Atop = TopAreaSquareMetres,
            kI = AttitudeIntegralGain,
        });
    }

    private static SceneObject BuildPropeller(Runtime runtime, SceneObject drone, int index, Vector3 localPosition, Color color, bool vortices)
    {
        var propeller = runtime.CreateObject("Propeller " + index, drone.Transform);
        propeller.Transform.LocalPosition = localPosition;
        // The blades are a child so the spin set on the propeller turns them and the blur disc alike.
        var blades = runtime.CreateObject("Blades", propeller.Transform);
        blades.Transform.LocalScale = new Vector3(0.127f, 0.003f, 0.013f);
        blades.AddComponent(new MeshRenderer { Primitive = PrimitiveShape.Box, Material = new Material(color), CastsShadow = false });
        var disc = runtime.CreateObject("Blur", propeller.Transform);
        disc.Transform.LocalScale = new Vector3(0.127f, 0.001f, 0.127f);
        disc.AddComponent(new MeshRenderer { Primitive = PrimitiveShape.Cylinder, Material = new Material(color.WithAlpha(0.18f)), CastsShadow = false });
        if (vortices)
        {
            propeller.AddComponent(new ParticleEffect
            {
                StartColor = new Color(1f, 1f, 1f, 0f),
                EmissionPerSecond = 60f,
                StartSize = 0.02f,
                EndSize = 0.14f,
                Lifetime = 0.5f,
                StartSpeed = 0.3f,
                Direction = -Vector3.UnitY,
                WorldSpace = true,
            });
        }
        return propeller;
    }

    private static SceneObject AddPart(Runtime runtime, SceneObject drone, string name, PrimitiveShape shape, Vector3 localPosition,
        Vector3 size, float headingDeg, Color color)
    {
        var part = runtime.CreateObject(name, drone.Transform);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalRotation = MathX.FromEuler(0f, headingDeg, 0f);
        part.Transform.LocalScale = size;
        part.AddComponent(new MeshRenderer { Primitive = shape, Material = new Material(color) { Smoothness = shape == PrimitiveShape.Cylinder ? 0.6f : 0.3f } });
        return part;
    }
}
