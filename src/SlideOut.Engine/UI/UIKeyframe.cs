namespace SlideOut.Engine.UI;

/// <summary>
/// One key of an interface animation: at <see cref="time"/> seconds the object has <see cref="scale"/> (times its
/// resting scale), is moved by <see cref="position"/> from its resting anchored position and is drawn at
/// <see cref="alpha"/>. <see cref="ease"/> shapes the way from the previous key to this one.
/// </summary>
[Serializable]
public struct UIKeyframe
{
    public float time;
    public Vector2 scale;
    public Vector2 position;
    public float alpha;
    public UIEase ease;

    public UIKeyframe(float time, Vector2 scale, Vector2 position, float alpha, UIEase ease = UIEase.Linear)
    {
        this.time = time;
        this.scale = scale;
        this.position = position;
        this.alpha = alpha;
        this.ease = ease;
    }
}
