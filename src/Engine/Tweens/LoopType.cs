namespace Engine;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType : byte
{
    /// <summary>Jumps back to the start value and plays again.</summary>
    Restart,
    /// <summary>Plays back and forth; an even number of cycles ends at the start value.</summary>
    Yoyo,
}
