/*
 * Reaches from an engine object that may be absent to something that hangs on it. Each method
 * tests Exists() first and touches the object only when that passes; otherwise it gives null, or
 * the caller's default in the case of Maybe. Results may be null themselves, so a further call can
 * take them as they are, as in component.MaybeGameObject().MaybeTransform().
 */
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common.Utility;

public static partial class Extensions
{
    /// <summary><paramref name="getter"/> of the object when it exists, else <paramref name="defaultVal"/>.</summary>
    public static TResult Maybe<TObject, TResult>(this TObject? obj, Func<TObject, TResult> getter, TResult defaultVal)
        where TObject : EngineObject => obj.Exists() ? getter(obj) : defaultVal;

    public static GameObject? MaybeGameObject(this Component? component) => component.Exists() ? component.GameObject : null;

    public static Transform? MaybeTransform(this Component? component) => component.Exists() ? component.Transform : null;

    public static Transform? MaybeTransform(this GameObject? gameObject) => gameObject.Exists() ? gameObject.Transform : null;

    public static T? MaybeGetComponent<T>(this GameObject? gameObject)
        where T : class => gameObject.Exists() ? gameObject.GetComponent<T>() : null;

    public static T? MaybeGetComponent<T>(this Component? component)
        where T : class => component.Exists() ? component.GetComponent<T>() : null;

    public static Component? MaybeGetComponent(this GameObject? gameObject, Type type) => gameObject.Exists() ? gameObject.GetComponent(type) : null;

    /// <summary>
    /// Asks the component's scene object for the type, whereas the generic overload asks the
    /// component itself.
    /// </summary>
    public static Component? MaybeGetComponent(this Component? component, Type type) => component.Exists() ? component.GameObject.GetComponent(type) : null;
}
