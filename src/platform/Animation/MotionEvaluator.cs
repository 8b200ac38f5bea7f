namespace Platform;

/// <summary>Writes a motion's offsets for one moment into a cleared pose.</summary>
public delegate void MotionEvaluator(in MotionContext context, Pose pose);
