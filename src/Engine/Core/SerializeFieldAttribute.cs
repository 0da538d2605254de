namespace Tinmarsh.Engine.Core;

/// <summary>Marks a non-public field as serialised: copied by Instantiate and filled from data files.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}
