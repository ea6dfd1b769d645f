namespace Trova.Game;

// Stand-in for the enemy helper's map-enemy interface (deleted at merge).
public partial interface IEnemy
{
    void F_隐藏();
    void F_显示();
    void F_重置();
}
