namespace Spotters.Engine.Rendering;

public enum MeshShape
{
    /// <summary>A solid cylinder around the y axis, centred on the origin: <see cref="Mesh.Radius"/> and <see cref="Mesh.Height"/>.</summary>
    Cylinder,

    /// <summary>A ring around the y axis in the x-z plane: centre-line <see cref="Mesh.Radius"/>, tube radius <see cref="Mesh.Height"/>.</summary>
    Torus,
}

/// <summary>A shape made by the device from a few numbers, so small models need no model files.</summary>
public sealed class Mesh
{
    private Mesh(MeshShape shape, float radius, float height, int segments, string name)
    {
        Shape = shape;
        Radius = radius;
        Height = height;
        Segments = Math.Max(3, segments);
        Name = name;
    }

    public MeshShape Shape { get; }

    public float Radius { get; }

    public float Height { get; }

    /// <summary>Segments around the axis.</summary>
    public int Segments { get; }

    public string Name { get; }

    /// <summary>The device's copy, made on first draw.</summary>
    public object? DeviceData { get; set; }

    public static Mesh Cylinder(float radius, float height, int segments = 48, string name = "cylinder") =>
        new(MeshShape.Cylinder, radius, height, segments, name);

    public static Mesh Torus(float radius, float tubeRadius, int segments = 48, string name = "torus") =>
        new(MeshShape.Torus, radius, tubeRadius, segments, name);

    public override string ToString() => Name;
}
