namespace Platform;

/// <summary>
/// Marks a movement component that moves its object by a <see cref="NavAgent"/>'s desired velocity. An agent on the
/// same object or below it then leaves moving to that component and only follows the object.
/// </summary>
public interface INavAgentMover;
