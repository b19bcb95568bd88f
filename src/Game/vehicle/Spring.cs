using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Game.Vehicle;

/// <summary>Keeps the two ends of each shock absorber pointed at each other as the suspension moves.</summary>
public sealed class Spring : Component
{
    [SettingsRecord]
    public sealed class LookObjectsClass
    {
        /// <summary>Upper end of the shock absorber.</summary>
        public Node? SpringUp;
        /// <summary>Lower end.</summary>
        public Node? SpringDown;
    }

    public LookObjectsClass[] SpringsObject = [];

    protected override void OnFrame()
    {
        var up = Node.Up;
        for (int i = 0; i < SpringsObject.Length; i++)
        {
            var s = SpringsObject[i];
            if (s.SpringUp == null || s.SpringDown == null) continue;
            s.SpringUp.LookAt(s.SpringDown.Position, up);
            s.SpringDown.LookAt(s.SpringUp.Position, up);
        }
    }
}
