namespace SlideOut.Engine.Assets;

/// <summary>
/// A component that draws with materials. <see cref="materials"/> and <see cref="sharedMaterials"/> are the same
/// array here (there is no per-renderer material copy), and <see cref="material"/> is its first entry.
/// </summary>
public class Renderer : Component
{
    public Material[] sharedMaterials = Array.Empty<Material>();

    public Material[] materials
    {
        get => sharedMaterials;
        set => sharedMaterials = value ?? Array.Empty<Material>();
    }

    /// <summary>The main material: the first one, none without materials.</summary>
    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value == null) { sharedMaterials = Array.Empty<Material>(); return; }
            if (sharedMaterials.Length == 0) sharedMaterials = new[] { value };
            else sharedMaterials[0] = value;
        }
    }

    public Material? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }
}
