using System.Numerics;
using Engine;

namespace Vorn;

public sealed partial class GameArea
{
    /// <summary>One piece as shown: its image, its tray cell, and where it lies on the board.</summary>
    public sealed class PolygonObject
    {
        public int index;
        public IPolygonImage polygonImage;
        public Element? polygonContainerMarker;
        public bool isOnBoard;
        public Vector2 gridPosition;
        public float scaleInMarker = 1f;

        /// <summary>A piece shown by an image.</summary>
        public PolygonObject(int index, IPolygonImage polygonImage)
        {
            this.index = index;
            this.polygonImage = polygonImage;
        }
    }
}
