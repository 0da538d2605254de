using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common.Utility;

public static partial class Extensions
{
    /// <summary><paramref name="getter"/> of the object when it exists, else <paramref name="defaultVal"/>.</summary>
    public static TResult Maybe<TObject, TResult>(this TObject? obj, Func<TObject, TResult> getter, TResult defaultVal)
        where TObject : EngineObject => obj.Exists() ? getter(obj) : defaultVal;

    /// <summary>The component's object when the component exists; null for null or destroyed.</summary>
    public static GameObject? MaybeGameObject(this Component? component) => component.Exists() ? component.GameObject : null;

    /// <summary>The component's transform when the component exists; null for null or destroyed.</summary>
    public static Transform? MaybeTransform(this Component? component) => component.Exists() ? component.Transform : null;

    /// <summary>The object's transform when the object exists; null for null or destroyed.</summary>
    public static Transform? MaybeTransform(this GameObject? gameObject) => gameObject.Exists() ? gameObject.Transform : null;

    /// <summary>
    /// The object's first live component of type <typeparamref name="T"/> when the object exists; null for null or
    /// destroyed.
    /// </summary>
    public static T? MaybeGetComponent<T>(this GameObject? gameObject)
        where T : class => gameObject.Exists() ? gameObject.GetComponent<T>() : null;

    /// <summary>
    /// The first live <typeparamref name="T"/> on the component's object when the component exists; null for null or
    /// destroyed.
    /// </summary>
    public static T? MaybeGetComponent<T>(this Component? component)
        where T : class => component.Exists() ? component.GetComponent<T>() : null;

    /// <summary>
    /// The object's first live component that is a <paramref name="type"/> when the object exists; null for null or
    /// destroyed.
    /// </summary>
    public static Component? MaybeGetComponent(this GameObject? gameObject, Type type) => gameObject.Exists() ? gameObject.GetComponent(type) : null;

    /// <summary>
    /// The first live component that is a <paramref name="type"/> on the component's object when the component exists;
    /// null for null or destroyed.
    /// </summary>
    public static Component? MaybeGetComponent(this Component? component, Type type) => component.Exists() ? component.GameObject.GetComponent(type) : null;
}
