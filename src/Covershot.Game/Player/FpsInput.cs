using Covershot.Engine.Diagnostics;
using Covershot.Engine.Input;

namespace Covershot.Game.Player;

/// <summary>The names of the input axes and buttons the first-person body reads, and their values this frame.</summary>
/// <remarks>Values read 0 and false until the body binds the engine's input, and a name the input does not know always does.</remarks>
[Serializable]
public sealed class FpsInput
{
    public string rotateX = "Mouse X";
    public string rotateY = "Mouse Y";
    public string move = "Horizontal";
    public string strafe = "Vertical";
    public string run = "Fire3";
    public string jump = "Jump";

    // Not data: each copy is bound by the body that owns it.
    private InputSystem? source;
    private Names known;

    [Flags]
    private enum Names
    {
        None = 0,
        RotateX = 1,
        RotateY = 2,
        Move = 4,
        Strafe = 8,
        Run = 16,
        Jump = 32,
    }

    public float RotateX => Axis(Names.RotateX, rotateX);

    public float RotateY => Axis(Names.RotateY, rotateY);

    public float Move => Axis(Names.Move, move);

    public float Strafe => Axis(Names.Strafe, strafe);

    /// <summary>The run button is held.</summary>
    public bool Run => source is not null && (known & Names.Run) != 0 && source.GetButton(run);

    /// <summary>The jump button went down this frame.</summary>
    public bool Jump => source is not null && (known & Names.Jump) != 0 && source.GetButtonDown(jump);

    /// <summary>Reads from <paramref name="input"/> from now on; each name it does not know gets one warning.</summary>
    internal void Bind(InputSystem input, EngineLog log, string owner)
    {
        source = input;
        known = Names.None;
        Check(Names.RotateX, nameof(rotateX), rotateX, button: false, log, owner);
        Check(Names.RotateY, nameof(rotateY), rotateY, button: false, log, owner);
        Check(Names.Move, nameof(move), move, button: false, log, owner);
        Check(Names.Strafe, nameof(strafe), strafe, button: false, log, owner);
        Check(Names.Run, nameof(run), run, button: true, log, owner);
        Check(Names.Jump, nameof(jump), jump, button: true, log, owner);
    }

    private float Axis(Names name, string axis) => source is not null && (known & name) != 0 ? source.GetAxisRaw(axis) : 0f;

    private void Check(Names name, string field, string value, bool button, EngineLog log, string owner)
    {
        try
        {
            if (button) source!.GetButton(value ?? "");
            else source!.GetAxisRaw(value ?? "");
            known |= name;
        }
        catch (ArgumentException)
        {
            log.Warning($"{owner}: input.{field} \"{value}\" is not an input {(button ? "button" : "axis")}; it reads as {(button ? "not pressed" : "0")}.");
        }
    }
}
