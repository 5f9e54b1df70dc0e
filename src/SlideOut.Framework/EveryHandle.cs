namespace SlideOut.Framework;

/// <summary>Progress or ticker callback of <see cref="TimeCtrl"/>, with the whole time left in the registration's unit.</summary>
public delegate void EveryHandle(double tid, double leftTime);
