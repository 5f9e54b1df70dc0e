namespace SlideOut.Engine.UI;

/// <summary>
/// A named animation: keyframes of scale, position and opacity. Only the channels it animates are touched, so a
/// fade leaves the scale alone. Unscaled clips run on while the game is paused.
/// </summary>
[Serializable]
public class UIAnimationClip
{
    public string name = "";
    public List<UIKeyframe> keys = new();
    public bool loop;
    public bool unscaledTime = true;
    public bool animatesScale;
    public bool animatesPosition;
    public bool animatesAlpha;

    public UIAnimationClip()
    {
    }

    public UIAnimationClip(string name, bool scale = false, bool position = false, bool alpha = false)
    {
        this.name = name;
        animatesScale = scale;
        animatesPosition = position;
        animatesAlpha = alpha;
    }

    public float duration => keys.Count == 0 ? 0 : keys[^1].time;

    /// <summary>Appends a key; keys must come in time order.</summary>
    public UIAnimationClip Key(float time, Vector2 scale, Vector2 position, float alpha, UIEase ease = UIEase.Linear)
    {
        if (float.IsNaN(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time), time, "A key's time must be zero or positive.");
        if (keys.Count > 0 && time < keys[^1].time)
            throw new ArgumentException($"Key at {time} s of animation '{name}' comes before the previous key at {keys[^1].time} s.", nameof(time));
        keys.Add(new UIKeyframe(time, scale, position, alpha, ease));
        return this;
    }

    /// <summary>The interpolated key at <paramref name="t"/> seconds.</summary>
    public UIKeyframe Sample(float t)
    {
        if (keys.Count == 0) return new UIKeyframe(0, Vector2.One, Vector2.Zero, 1);
        if (t <= keys[0].time) return keys[0];
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t > b.time) continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            float f = span <= 0 ? 1 : UIEasing.Evaluate(b.ease, (t - a.time) / span);
            return new UIKeyframe(t, a.scale + (b.scale - a.scale) * f, a.position + (b.position - a.position) * f, a.alpha + (b.alpha - a.alpha) * f, b.ease);
        }
        return keys[^1];
    }
}
