/*
 * Sets which end of the track stands for value 0.
 */
namespace Haymaker.Engine.UI;

public enum ScrollbarDirection { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }
