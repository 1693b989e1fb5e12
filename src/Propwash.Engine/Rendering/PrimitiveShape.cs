namespace Propwash.Engine.Rendering;

/// <summary>
/// Built-in unit meshes, centred on the object: a 1 m cube, a sphere of 1 m diameter, a cylinder and a cone
/// 1 m tall and 1 m across along local y (the cone's tip up), a 1 m × 1 m plane facing +y.
/// </summary>
public enum PrimitiveShape { None, Box, Sphere, Cylinder, Cone, Plane, Capsule }
