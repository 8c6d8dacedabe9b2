using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>Keeps the first object that carries it across scene loads; a copy in a later scene removes itself.</summary>
public sealed class DontDestroyOnLoad : Behaviour
{
    static DontDestroyOnLoad? first;

    protected override void Awake()
    {
        if (IsAlive(first))
        {
            Destroy(gameObject);
            return;
        }
        first = this;
        EngineObject.DontDestroyOnLoad(gameObject);
    }
}
