namespace Mudlark.Platform.Composition;

/// <summary>A node's frozen work, one method per output kind, called in the layer's node order.</summary>
internal abstract class GeneratorStep
{
    public virtual void Height(EntryWork work) { }
    public virtual void Splat(EntryWork work) { }
    public virtual void Colour(EntryWork work) { }
    public virtual void Trees(EntryWork work) { }
    public virtual void Grass(EntryWork work) { }
    public virtual void Objects(EntryWork work) { }
}
