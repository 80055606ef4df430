namespace BrelGameEngine.GameEngine.Data;

/// <summary>Counters of one occupied cell; the grid maintains only <see cref="TotalNum"/>, the rest belong to scripts.</summary>
public class MapGridSpriteNum
{
    /// <summary>Number of objects filed in the cell.</summary>
    public int TotalNum { get; set; }

    public int RoleNum { get; set; }

    public int MonsterNum { get; set; }

    public int NPCNum { get; set; }

    public int BiaoCheNum { get; set; }

    public int JunQiNum { get; set; }

    public int GoodsPackNum { get; set; }

    public int DecoNum { get; set; }
}
