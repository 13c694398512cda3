namespace Kerbrunner.Engine.Input;

/// <summary>Fills the frame's input (the window's devices, or a script).</summary>
public interface IInputSource
{
    /// <summary>Frame step 1: write this frame's input into the state (after its <c>BeginFrame</c>).</summary>
    void Poll(InputState state);
}

/// <summary>An input source with nothing pressed.</summary>
public sealed class NullInputSource : IInputSource
{
    public void Poll(InputState state) { }
}
