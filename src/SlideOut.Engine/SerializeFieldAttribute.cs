namespace SlideOut.Engine;

/// <summary>
/// Marks a non-public field as part of an object's data: it is copied when a template is instantiated.
/// Public fields are copied without it; other non-public fields keep the values the constructor gave them.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
