/*
 * Names the child-directed choice; default is False, so RequestConfiguration sets Unspecified
 * itself.
 */
namespace Covershot.Platform.Ads;

public enum TagForChildDirectedTreatment
{
    Unspecified = -1,
    False = 0,
    True = 1,
}
