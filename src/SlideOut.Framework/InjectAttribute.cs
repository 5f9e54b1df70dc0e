namespace SlideOut.Framework;

/// <summary>Marks a property that <see cref="InjectorFactory"/> fills with the implementation bound to its type.</summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class InjectAttribute : Attribute
{
    public InjectType injectType { get; }

    public InjectAttribute() : this(InjectType.NON_SINGLETON)
    {
    }

    public InjectAttribute(InjectType injectType)
    {
        this.injectType = injectType;
    }
}
