-- The top-100 list request as the game sends it.
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"

request = function()
  return wrk.format(nil, "/anonleader/v2.php", nil, "playerid=" .. math.random(11111, 21110) .. "&loadplayers=vintarosk")
end
