namespace HushHouse.Game.Core;

/// <summary>A noise on an object that sends the resident to look at it (a prop that lands hard calls it).</summary>
public interface IResidentCall
{
    void CallEnemy();
}
