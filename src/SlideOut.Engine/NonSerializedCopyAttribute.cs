namespace SlideOut.Engine;

/// <summary>Marks a public field as runtime state that a template copy must not take over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedCopyAttribute : Attribute
{
}
