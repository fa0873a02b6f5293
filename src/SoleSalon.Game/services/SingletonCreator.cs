using System.Reflection;

namespace Vexa.Extend;

/// <summary>Something created once through <see cref="SingletonCreator"/> or <see cref="SceneSingleton{T, TBase}"/>.</summary>
public interface ISingleton
{
    /// <summary>Called once, right after the single instance was created.</summary>
    void OnSingletonInit();
}

/// <summary>Creates the single instance of a class that hides its constructor.</summary>
public static class SingletonCreator
{
    /// <summary>Invokes T's non-public parameterless constructor and then <see cref="ISingleton.OnSingletonInit"/>.</summary>
    /// <exception cref="InvalidOperationException">T has no non-public parameterless constructor.</exception>
    public static T CreateSingleton<T>() where T : class, ISingleton
    {
        var ctor = Array.Find(typeof(T).GetConstructors(BindingFlags.Instance | BindingFlags.NonPublic), c => c.GetParameters().Length == 0);
        if (ctor == null) throw new InvalidOperationException("Non-Public Constructor() not found! in " + typeof(T));
        var instance = (T)ctor.Invoke(null);
        instance.OnSingletonInit();
        return instance;
    }
}

/// <summary>Finds a service's platform implementation by name.</summary>
public static class SingletonInterfaceExtend
{
    /// <summary>
    /// Creates an object of the class "Vexa." + <paramref name="tag"/> + the running platform's suffix
    /// ("Vexa.ADDesktop" for the tag "AD") from the game's own assemblies; <paramref name="mInterface"/> is
    /// null when there is no such class.
    /// </summary>
    public static void AssemblyCreate<TBase>(this object single, string tag, out TBase? mInterface) where TBase : class
    {
        mInterface = null;
        string name = "Vexa." + tag + SoleSalon.Engine.Application.Platform;
        Type? type = single.GetType().Assembly.GetType(name, throwOnError: false)
            ?? typeof(SingletonInterfaceExtend).Assembly.GetType(name, throwOnError: false);
        if (type == null) return;
        if (!typeof(TBase).IsAssignableFrom(type) || type.IsAbstract)
        {
            SoleSalon.Engine.Log.Warning($"{name} is not a usable {typeof(TBase).Name}: the service runs without its platform part");
            return;
        }
        try
        {
            mInterface = (TBase?)Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            SoleSalon.Engine.Log.Warning($"{name} could not be created: {e.InnerException?.Message ?? e.Message}");
        }
    }
}
