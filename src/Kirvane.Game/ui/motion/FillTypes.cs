/*
 * Names three fill choices by fixed number: none, vertical and horizontal.
 */
namespace Zendrik.Kirvane.UI.Screens.Motion;

public enum FillTypes
{
    None = 0,
    Vertical = 1,
    Horizontal = 2,
}
