namespace Zorvanta.Game.Progress;

/// <summary>
/// The save file's record: one member per progress field, in file order.
/// Members <see cref="rad"/> .. <see cref="pacs"/> are always written false and never read.
/// </summary>
public class playerData
{
    public int rC_U;
    public int yC_U;
    public int gC_U;
    public int bC_U;
    public int hGy_U;
    public int hGr_U;
    public int goC_U;
    public int wtC_U;
    public int rCN_U;
    public int oC_U;
    public int bCN_U;
    public int c_car;
    public int t_C;
    public int l1;
    public int l2;
    public int l3;
    public int l4;
    public int l5;
    public int l6;
    public int l7;
    public int l8;
    public int l9;
    public int l10;
    public int sou;
    public int mus;
    public int qs;
    public bool rad;
    public bool res;
    public bool rep;
    public bool pal;
    public bool pacs;
}
