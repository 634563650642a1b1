namespace Whimsy.Game.Core;

/// <summary>A plain single-instance base: <see cref="Instance"/> creates the one instance on first use, under a lock.</summary>
public class Singleton<T> where T : class, new()
{
    private static readonly object Gate = new();
    private static T? _instance;

    /// <summary>The one instance of <typeparamref name="T"/>.</summary>
    public static T Instance
    {
        get
        {
            lock (Gate)
            {
                return _instance ??= new T();
            }
        }
    }
}
