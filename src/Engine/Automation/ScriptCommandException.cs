namespace Engine.Automation;

/// <summary>Thrown by a command a game adds to the driver: the command fails with this message and the script goes on.</summary>
public sealed class ScriptCommandException : Exception
{
    public ScriptCommandException(string message) : base(message) { }
}
