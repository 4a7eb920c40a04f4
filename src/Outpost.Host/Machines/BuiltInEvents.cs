namespace Outpost.Host.Machines;

/// <summary>
/// The events the runtime raises itself. Graphs may name them in transitions without declaring them.
/// </summary>
public static class BuiltInEvents
{
    /// <summary>Raised by a state once every one of its actions has finished.</summary>
    public const string Finished = "FINISHED";

    /// <summary>A collision of the owner began.</summary>
    public const string CollisionEnter = "COLLISION ENTER";

    /// <summary>A collision of the owner goes on.</summary>
    public const string CollisionStay = "COLLISION STAY";

    /// <summary>A collision of the owner ended.</summary>
    public const string CollisionExit = "COLLISION EXIT";

    /// <summary>The owner's character controller hit a collider.</summary>
    public const string ControllerHit = "CONTROLLER HIT";

    /// <summary>A particle hit the owner.</summary>
    public const string ParticleCollision = "PARTICLE COLLISION";

    /// <summary>A collider began to overlap a trigger of the owner.</summary>
    public const string TriggerEnter = "TRIGGER ENTER";

    /// <summary>An overlap with a trigger of the owner goes on.</summary>
    public const string TriggerStay = "TRIGGER STAY";

    /// <summary>An overlap with a trigger of the owner ended.</summary>
    public const string TriggerExit = "TRIGGER EXIT";

    /// <summary>A 2D collision of the owner began.</summary>
    public const string CollisionEnter2D = "COLLISION ENTER 2D";

    /// <summary>A 2D collision of the owner goes on.</summary>
    public const string CollisionStay2D = "COLLISION STAY 2D";

    /// <summary>A 2D collision of the owner ended.</summary>
    public const string CollisionExit2D = "COLLISION EXIT 2D";

    /// <summary>A 2D collider began to overlap a 2D trigger of the owner.</summary>
    public const string TriggerEnter2D = "TRIGGER ENTER 2D";

    /// <summary>An overlap with a 2D trigger of the owner goes on.</summary>
    public const string TriggerStay2D = "TRIGGER STAY 2D";

    /// <summary>An overlap with a 2D trigger of the owner ended.</summary>
    public const string TriggerExit2D = "TRIGGER EXIT 2D";

    private static readonly string[] All =
    [
        Finished, CollisionEnter, CollisionStay, CollisionExit, ControllerHit, ParticleCollision, TriggerEnter, TriggerStay, TriggerExit,
        CollisionEnter2D, CollisionStay2D, CollisionExit2D, TriggerEnter2D, TriggerStay2D, TriggerExit2D,
    ];

    /// <summary>Every built-in event, in the order above.</summary>
    public static IReadOnlyList<string> Names => All;

    /// <summary>True when <paramref name="name"/> is one of the built-in events.</summary>
    public static bool IsBuiltIn(string name) => Array.IndexOf(All, name) >= 0;
}
