using System.Reflection;

namespace Tinmarsh.Engine.Assets;

/// <summary>Sets a serialised field, private ones too, while a template is built in code, as the data loader does for a file.</summary>
public static class SerializedField
{
    /// <summary>Sets <paramref name="field"/>, declared by the target's class or one of its bases; a name no class declares throws.</summary>
    public static void Set(object target, string field, object? value)
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var info = type.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (info is not null)
            {
                info.SetValue(target, value);
                return;
            }
        }

        throw new InvalidOperationException($"{target.GetType().Name} has no serialised field '{field}'; make sure the content builder names a field the class declares.");
    }
}
