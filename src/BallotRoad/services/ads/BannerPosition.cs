/*
 * Gives a banner load its choice of two screen edges.
 */
namespace BallotRoad.Services;

public enum BannerPosition { Top, Bottom }
