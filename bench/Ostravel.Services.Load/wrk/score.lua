-- Score updates as the game sends them, from 10,000 players with random scores.
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"

function init(args)
  math.randomseed(os.time() + math.random(1, 100000))
end

request = function()
  local id = math.random(11111, 21110)
  local score = math.random(0, 1000000)
  local record = "%7B%22poin%22%3A" .. score .. "%2C%22nickname%22%3A%22Budi%22%2C%22playerid%22%3A%22" .. id
    .. "%22%2C%22currentscene%22%3A%22Scene%22%2C%22currentaction%22%3A%22a1%22%7D"
  local body = "playerupdate=" .. id .. "&score=" .. score .. "&gamename=vintarosk&gamedata=" .. record
  return wrk.format(nil, "/anonleader/v2.php", nil, body)
end
