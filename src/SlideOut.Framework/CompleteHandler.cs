namespace SlideOut.Framework;

/// <summary>Called when a deadline or countdown of <see cref="TimeCtrl"/> is reached.</summary>
public delegate void CompleteHandler(double tid);
