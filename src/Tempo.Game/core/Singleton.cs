using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The single-instance pattern of the managers. Each class keeps its own class-wide <c>_instance</c>
/// and <c>Instance</c>; these helpers hold the steps they share.
/// </summary>
public static class Singleton
{
    public const string DestroyingSuffix = ", caused by one singleton instance";

    /// <summary>The first live component of the class in the scene (active objects only), or null.</summary>
    public static T FindFirst<T>() where T : Component => World.Current?.FindFirst<T>();

    /// <summary>
    /// The creation step: with no instance registered, run <paramref name="init"/>; if another object is
    /// registered, this one is the duplicate and its whole object goes; if it is this one, nothing.
    /// Returns false when this object is being destroyed.
    /// </summary>
    public static bool AtCreation<T>(T self, T instance, Action init, bool logDestroying = false) where T : Component
    {
        if (!instance.IsAlive())
        {
            init();
            return true;
        }
        if (ReferenceEquals(instance, self)) return true;
        if (logDestroying) Log.Info("Destroying " + self.name + DestroyingSuffix);
        World.DestroyObject(self.sceneObject);
        return false;
    }
}
