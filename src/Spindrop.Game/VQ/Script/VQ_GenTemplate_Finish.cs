namespace Spindrop.Game;

/// <summary>The finish is built directly as objects, so its template writes nothing.</summary>
public class VQ_GenTemplate_Finish : VQ_GenTemplate
{
    public override VQ_templType getType() => VQ_templType.Finish;

    public override void make(VQ_Level VQLvl, VQ_Layer VQLar, VQ_MapItem[,] map)
    {
    }
}
