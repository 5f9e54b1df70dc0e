namespace SlideOut.Framework;

/// <summary>A registration of <see cref="TimeCtrl"/> waiting for the next update.</summary>
public sealed class TimeCtrlData
{
    public int type;
    public double deadLine;
    public CompleteHandler? completeHandle;
    public EveryHandle? everyHandle;
    public double id;
    public double t = 1;
}
