namespace Spotters.Engine.Rendering;

/// <summary>Shows a mesh at its object's place to the <see cref="Camera"/> of its rig.</summary>
public sealed class ModelRenderer : Behaviour
{
    public Mesh? mesh { get; set; }

    public Color color { get; set; } = Color.White;

    /// <summary>A new object under <paramref name="parent"/> showing <paramref name="mesh"/>.</summary>
    public static ModelRenderer Create(string name, Transform parent, Mesh mesh, Color color)
    {
        var part = new GameObject(name).AddComponent<ModelRenderer>();
        part.transform.SetParent(parent, false);
        part.mesh = mesh;
        part.color = color;
        return part;
    }
}
