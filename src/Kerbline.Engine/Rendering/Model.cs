namespace Kerbline.Engine;

/// <summary>A simple 3D model made of boxes: shared data that many <see cref="ModelRenderer"/>s may show.</summary>
public sealed class Model
{
    public string name;
    public readonly List<ModelPart> parts = new();

    public Model(string name = "Model") => this.name = name;

    public Model Add(ModelPart part)
    {
        parts.Add(part);
        return this;
    }

    public override string ToString() => $"Model {name} ({parts.Count} parts)";
}
