using System.Reflection;

namespace Tinmarsh.Game.Content;

/// <summary>Sets a private serialised field while a template is built in code, as the data loader does for a file.</summary>
internal static class SerializedField
{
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
