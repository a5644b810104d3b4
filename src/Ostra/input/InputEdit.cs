namespace OstraEngine;

/// <summary>One step of this frame's editing: a key pressed or repeated (<see cref="Text"/> empty), or typed text (<see cref="Key"/> None).</summary>
public readonly record struct InputEdit(KeyCode Key, string Text);
